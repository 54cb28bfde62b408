using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;

namespace Tapforge.Engine.Content;

/// <summary>
/// JSON Schemas (draft-07, which editors complete and check against) for the content files, made
/// from the registered types: "template.json" for templates, "looks.json" for looks, and
/// "records/PATH.json" for each registered record. The same types always give the same text, so a
/// test can tell a shipped schema that has fallen behind the code.
/// </summary>
public static class ContentSchema
{
    private const string Draft = "http://json-schema.org/draft-07/schema#";

    /// <summary>Every schema file, by its path relative to the schema folder.</summary>
    public static IReadOnlyList<(string File, string Text)> All(ContentTypes types)
    {
        var files = new List<(string, string)> { ("template.json", Template(types)), ("looks.json", Looks(types)) };
        foreach (var (path, _) in types.Records) files.Add(("records/" + path + ".json", Record(types, path)));
        return files;
    }

    /// <summary>Writes <see cref="All"/> under <paramref name="folder"/>; the files written.</summary>
    public static IReadOnlyList<string> Write(ContentTypes types, string folder)
    {
        var written = new List<string>();
        foreach (var (file, text) in All(types))
        {
            var path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            written.Add(path);
        }
        return written;
    }

    public static string Template(ContentTypes types)
    {
        var s = new SchemaBuilder();
        var components = types.Components;
        var names = new JsonOut.Array();
        var cases = new JsonOut.Array();
        foreach (var c in components)
        {
            names.Add(JsonOut.String(c.Name));
            var props = new JsonOut.Object().Add("type", new JsonOut.Object().Add("const", JsonOut.String(c.Name)));
            foreach (var m in c.Members) props.Add(m.Name, m.Shape.Schema(s));
            var body = new JsonOut.Object().Add("type", JsonOut.String("object")).Add("properties", props).Add("additionalProperties", JsonOut.False);
            var def = s.Define("component." + c.Name, () => body);
            cases.Add(new JsonOut.Object()
                .Add("if", new JsonOut.Object().Add("properties", new JsonOut.Object().Add("type", new JsonOut.Object().Add("const", JsonOut.String(c.Name)))))
                .Add("then", def));
        }
        s.Define("component", () => new JsonOut.Object()
            .Add("type", JsonOut.String("object"))
            .Add("required", new JsonOut.Array().Add(JsonOut.String("type")))
            .Add("properties", new JsonOut.Object().Add("type", new JsonOut.Object().Add("description", JsonOut.String("the component type's name")).Add("enum", names)))
            .Add("allOf", cases));
        var vector = Numbers.Schema(3, 3, "[x, y, z]");
        s.Define("node", () => new JsonOut.Object()
            .Add("type", JsonOut.String("object"))
            .Add("properties", new JsonOut.Object()
                .Add("$schema", new JsonOut.Object().Add("type", JsonOut.String("string")))
                .Add("name", Described("string", "the object's name (a copy of a template keeps the template's unless given)"))
                .Add("tag", Described("string", "the object's tag"))
                .Add("layer", new JsonOut.Object().Add("description", JsonOut.String("a layer number from 0 to 31, or a layer's name")).Add("anyOf", new JsonOut.Array()
                    .Add(new JsonOut.Object().Add("type", JsonOut.String("integer")).Add("minimum", JsonOut.Integer(0)).Add("maximum", JsonOut.Integer(31)))
                    .Add(new JsonOut.Object().Add("type", JsonOut.String("string")))))
                .Add("active", Described("boolean", "false: the object starts inactive"))
                .Add("position", vector)
                .Add("rotation", Numbers.Schema(3, 4, "[x, y, z] in degrees, or a quaternion [x, y, z, w]"))
                .Add("scale", vector)
                .Add("template", Described("string", "\"bundle/asset\": this object is a copy of that template; its components here override the copy's (the n-th of a type overrides the copy's n-th, or adds one)"))
                .Add("components", new JsonOut.Object().Add("type", JsonOut.String("array")).Add("items", new JsonOut.Object().Add("$ref", JsonOut.String("#/definitions/component"))))
                .Add("children", new JsonOut.Object().Add("type", JsonOut.String("array")).Add("items", new JsonOut.Object().Add("$ref", JsonOut.String("#/definitions/node")))))
            .Add("additionalProperties", JsonOut.False));
        return new JsonOut.Object()
            .Add("$schema", JsonOut.String(Draft))
            .Add("title", JsonOut.String("Tapforge template"))
            .Add("description", JsonOut.String("One template: bundles/BUNDLE/ASSET.json. Generated from the registered component types; do not edit."))
            .Add("$ref", JsonOut.String("#/definitions/node"))
            .Add("definitions", s.Definitions())
            .Print();
    }

    public static string Looks(ContentTypes types)
    {
        var s = new SchemaBuilder();
        var color = types.ShapeOf(typeof(Color)).Schema(s);
        var property = new JsonOut.Object().Add("type", JsonOut.String("object")).Add("minProperties", JsonOut.Integer(1)).Add("maxProperties", JsonOut.Integer(1))
            .Add("additionalProperties", JsonOut.False).Add("properties", new JsonOut.Object()
                .Add("float", new JsonOut.Object().Add("type", JsonOut.String("number")))
                .Add("color", color)
                .Add("vector", Numbers.Schema(4, 4, null))
                .Add("texture", new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("string")).Add(JsonOut.String("null"))))
                .Add("floats", new JsonOut.Object().Add("type", JsonOut.String("array")).Add("items", new JsonOut.Object().Add("type", JsonOut.String("number"))))
                .Add("vectors", new JsonOut.Object().Add("type", JsonOut.String("array")).Add("items", Numbers.Schema(4, 4, null))));
        var material = new JsonOut.Object().Add("type", JsonOut.String("object")).Add("additionalProperties", JsonOut.False).Add("properties", new JsonOut.Object()
            .Add("shader", Described("string", "\"Lit\" (the default), \"Unlit\", \"Sprite\", \"Particles\", or a program the backend knows"))
            .Add("name", Described("string", "the material's own name (the key's last part unless given)"))
            .Add("renderQueue", Described("integer", "2000 opaque, 3000 and up transparent (default: the shader's)"))
            .Add("doubleSided", new JsonOut.Object().Add("type", JsonOut.String("boolean")))
            .Add("color", color)
            .Add("mainTexture", new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("string")).Add(JsonOut.String("null"))))
            .Add("properties", new JsonOut.Object().Add("type", JsonOut.String("object")).Add("additionalProperties", property)));
        var gradient = types.ShapeOf(typeof(Gradient)).Schema(s);
        var curve = types.ShapeOf(typeof(FloatCurve)).Schema(s);
        return new JsonOut.Object()
            .Add("$schema", JsonOut.String(Draft))
            .Add("title", JsonOut.String("Tapforge looks"))
            .Add("description", JsonOut.String("Named colours, materials, gradients and curves: looks/*.json. Generated; do not edit."))
            .Add("type", JsonOut.String("object"))
            .Add("additionalProperties", JsonOut.False)
            .Add("properties", new JsonOut.Object()
                .Add("$schema", new JsonOut.Object().Add("type", JsonOut.String("string")))
                .Add("colors", Named(color))
                .Add("materials", Named(material))
                .Add("gradients", Named(gradient))
                .Add("curves", Named(curve)))
            .Add("definitions", s.Definitions())
            .Print();
    }

    public static string Record(ContentTypes types, string resourcePath)
    {
        var shape = types.RecordAt(resourcePath) ?? throw new ArgumentException("No record is registered at \"" + resourcePath + "\".", nameof(resourcePath));
        var s = new SchemaBuilder();
        var props = new JsonOut.Object().Add("$schema", new JsonOut.Object().Add("type", JsonOut.String("string")));
        foreach (var m in shape.Members) props.Add(m.Name, m.Shape.Schema(s));
        return new JsonOut.Object()
            .Add("$schema", JsonOut.String(Draft))
            .Add("title", JsonOut.String(shape.Type.Name))
            .Add("description", JsonOut.String("The resource \"" + resourcePath + "\". Generated from " + shape.Type.FullName + "; do not edit."))
            .Add("type", JsonOut.String("object"))
            .Add("properties", props)
            .Add("additionalProperties", JsonOut.False)
            .Add("definitions", s.Definitions())
            .Print();
    }

    private static JsonOut Described(string type, string description) =>
        new JsonOut.Object().Add("type", JsonOut.String(type)).Add("description", JsonOut.String(description));

    private static JsonOut Named(JsonOut value) => new JsonOut.Object().Add("type", JsonOut.String("object")).Add("additionalProperties", value);
}
