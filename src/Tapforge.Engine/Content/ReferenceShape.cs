/*
 * Handles fields that point at something kept elsewhere, so a file holds a name or path rather
 * than the data itself. ReferenceShape covers objects and components, ResourceShape covers named
 * resources, and ShaderShape covers shaders. Read checks what it can at once and returns a plan;
 * for references it also hands that plan to CheckLater, because the target is not looked up during
 * Read. Write asks the writer for the name of a reference or resource, while a shader gives its
 * own. All three compare by identity, so two equal-looking targets still count as different.
 */
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

/// <summary>
/// A field holding a scene object, a transform or a component: a path inside the same template
/// ("/Items/Gate[1]/Panel", see <see cref="ObjectPath"/>), or another template ("runner/Saw",
/// optionally ":Type[n]" for a component on its root).
/// </summary>
internal sealed class ReferenceShape : ValueShape
{
    public ReferenceShape(Type type) : base(type)
    {
    }

    public override string Expected =>
        "a path inside the template (\"/Items/Gate[1]\"" + (Type == typeof(SceneObject) || Type == typeof(Transform) ? "" : ", \":Type\" to pick a component") + ") or a template (\"bundle/asset\")";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind == JsonItemKind.Null) return ConstantPlan.Null;
        // Refusing empty text here also makes the look at text[0] below valid.
        if (item.Kind != JsonItemKind.String || item.Text.Length == 0) return Wrong(item, path, reader);
        var text = item.Text;
        // These two types mean the object itself, so a ":Type" ending has nothing to pick and is
        // refused in both branches.
        var isObject = Type == typeof(SceneObject) || Type == typeof(Transform);
        // The first character decides: a leading "/" stays inside this template, anything else
        // names another one.
        if (text[0] == '/')
        {
            var p = ObjectPath.Parse(text, out var error);
            if (p == null) return Wrong(item, path, reader, error);
            if (p.Component != null && isObject) return Wrong(item, path, reader, "a " + Type.Name + " field takes no \":" + p.Component + "\"");
            var plan = new ObjectPathPlan(p, Type, text);
            // Parse has checked only the spelling; whether the path leads to an object is left to
            // this later check.
            reader.CheckLater(plan, item, path);
            return plan;
        }
        // Splits at the first colon: "runner/Saw:BoxCollider[1]" gives the template "runner/Saw",
        // the component "BoxCollider" and index 1. Without an index, SplitIndex gives 0.
        var colon = text.IndexOf(':');
        var name = colon < 0 ? text : text[..colon];
        string? component = null;
        var index = 0;
        if (colon >= 0)
        {
            if (isObject) return Wrong(item, path, reader, "a " + Type.Name + " field takes no \"" + text[colon..] + "\"");
            // SplitIndex accepts empty text and sets no error for it, so a bare ":" at the end
            // needs the length test and the message given here.
            if (!ObjectPath.SplitIndex(text[(colon + 1)..], out var c, out index, out var error) || c.Length == 0) return Wrong(item, path, reader, error ?? "a component type is missing after \":\"");
            component = c;
        }
        // That the template exists is checked right away; the component on it waits for
        // CheckLater.
        if (!reader.HasTemplate(name, out var hint))
        {
            reader.Error(item, path, "no template \"" + name + "\"" + hint + "; a path inside this template starts with \"/\"");
            return null;
        }
        var t = new TemplatePlan(name, component, index, Type);
        reader.CheckLater(t, item, path);
        return t;
    }

    /// <summary>
    /// The declared field type goes along with the value, so the writer knows what kind of
    /// reference the field expects.
    /// </summary>
    public override JsonOut? Write(object? value, string path, ValueWriter writer) =>
        value == null ? JsonOut.Null : writer.Reference(value, Type, path);

    public override bool Same(object? a, object? b) => ReferenceEquals(a, b);

    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("string")).Add(JsonOut.String("null"))).Add("description", JsonOut.String(Expected));
}

/// <summary>A material, mesh, texture, controller or other resource: its name in the looks or in the code's registry.</summary>
internal sealed class ResourceShape : ValueShape
{
    public ResourceShape(Type type) : base(type)
    {
    }

    public override string Expected => "the name of a " + Kind(Type);

    /// <summary>
    /// The word used in messages. Types not listed use their own name in lower case, so Material
    /// becomes "material"; a new type whose name is several words needs an arm here to read well.
    /// </summary>
    public static string Kind(Type t) => t.Name switch
    {
        "Texture2D" or "Texture" => "texture",
        "AnimationController" => "animation controller",
        "AnimationClip" => "animation clip",
        "FloatCurve" => "curve",
        var n => n.ToLowerInvariant(),
    };

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind == JsonItemKind.Null) return ConstantPlan.Null;
        if (item.Kind != JsonItemKind.String) return Wrong(item, path, reader);
        // The lookup is by type as well as name, so a mesh's name does not satisfy a material
        // field unless a material has it too.
        if (!reader.HasResource(Type, item.Text, out var hint))
        {
            reader.Error(item, path, "no " + Kind(Type) + " named \"" + item.Text + "\"" + hint);
            return null;
        }
        // Holds the type and name only; the resource itself is not fetched during Read.
        return new ResourcePlan(Type, item.Text);
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer) =>
        value == null ? JsonOut.Null : writer.Resource(value, Type, path);

    /// <summary>
    /// Identity, not content: a copy of a default material differs from it, so a record writes it
    /// out.
    /// </summary>
    public override bool Same(object? a, object? b) => ReferenceEquals(a, b);

    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("string")).Add(JsonOut.String("null"))).Add("description", JsonOut.String(Expected));
}

/// <summary>A shader, by the name the backend knows it by ("Lit", "Unlit", "Sprite", ...).</summary>
internal sealed class ShaderShape : ValueShape
{
    public ShaderShape() : base(typeof(Rendering.ShaderRef))
    {
    }

    public override string Expected => "a shader name (\"Lit\", \"Unlit\", \"Sprite\", \"Particles\")";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind == JsonItemKind.Null) return ConstantPlan.Null;
        // Unlike a resource, the shader is looked up during Read and the plan holds the result of
        // Find.
        return item.Kind == JsonItemKind.String && item.Text.Length > 0 ? new ConstantPlan(Rendering.ShaderRef.Find(item.Text)) : Wrong(item, path, reader);
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer) =>
        value == null ? JsonOut.Null : JsonOut.String(((Rendering.ShaderRef)value).Name);

    public override bool Same(object? a, object? b) => ReferenceEquals(a, b);

    public override JsonOut Schema(SchemaBuilder schema) => new JsonOut.Object().Add("type", JsonOut.String("string"));
}
