/*
 * Reads the looks files, which give names to colours, materials, gradients and curves, in two
 * passes joined by LooksEntries. ReadLooksNames enters each name with its kind, its place and its
 * unread JSON; ReadLooksValues then turns that JSON into a Plan, or for a material into a
 * MaterialModel by way of ReadMaterial and AddProperty. The order matters, since values may refer
 * to names from any looks file. Errors go to a FileReader and reading carries on with the next
 * entry or member, so one load can report many problems.
 */
using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Content;

public sealed partial class ContentLoader
{
    private sealed partial class LoadSession
    {
        /// <summary>
        /// Used only to suggest a key for a misspelt one. A new section also needs a case in the
        /// switch of ReadLooksNames, a name in SectionOf and a branch in ReadLooksValues, where any
        /// kind not tested for is read as a material.
        /// </summary>
        private static readonly string[] LooksKeys = { "colors", "materials", "gradients", "curves" };
        /// <summary>
        /// For suggestions only; the keys a material accepts are the cases in ReadMaterial.
        /// </summary>
        private static readonly string[] MaterialKeys = { "shader", "name", "renderQueue", "doubleSided", "color", "mainTexture", "properties" };
        /// <summary>
        /// ReadMaterial lets only these through to AddProperty, whose default case reads "vectors";
        /// a kind added here without a case there would be read as a list of vectors.
        /// </summary>
        private static readonly string[] PropertyKinds = { "float", "color", "vector", "texture", "floats", "vectors" };

        /// <summary>First every name, so that a material may use a colour of another looks file, and a name given twice is caught.</summary>
        public void ReadLooksNames()
        {
            foreach (var (file, json) in Looks)
            {
                if (json == null) continue;
                var reader = new FileReader(this, file, null);
                if (json.Kind != JsonItemKind.Object)
                {
                    reader.Error(json, "", "expected an object { \"colors\": {...}, \"materials\": {...} }, got " + json.Describe());
                    continue;
                }
                foreach (var section in json.Members)
                {
                    var kind = section.Name switch
                    {
                        "colors" => typeof(Color),
                        "materials" => typeof(Material),
                        "gradients" => typeof(Gradient),
                        "curves" => typeof(FloatCurve),
                        _ => null,
                    };
                    // Has to come before the null test, because the switch gives "$schema" no kind
                    // either and it would be reported as unknown.
                    if (section.Name == "$schema") continue;
                    if (kind == null)
                    {
                        reader.Error(section.Value, section.Name, "unknown key \"" + section.Name + "\" of a looks file" + Suggest.Hint(section.Name, LooksKeys, "keys"));
                        continue;
                    }
                    if (section.Value.Kind != JsonItemKind.Object)
                    {
                        reader.Error(section.Value, section.Name, "expected an object of named " + section.Name + " { \"name\": ... }, got " + section.Value.Describe());
                        continue;
                    }
                    foreach (var entry in section.Value.Members)
                    {
                        // The field path shown in errors, such as "colors.gold".
                        var at = section.Name + "." + entry.Name;
                        // One name, one thing: the looks are kept by name, and a field of a
                        // material and a colour of the same name would find only one of them.
                        if (LooksEntries.TryGetValue(entry.Name, out var other))
                        {
                            // The message names the other kind only when the two differ: a
                            // material "gold" after a colour "gold" reads "is defined already, as
                            // a colour, at ...". The first definition stays and the later one is
                            // dropped.
                            var sameKind = other.Kind.IsAssignableFrom(kind) || kind.IsAssignableFrom(other.Kind);
                            reader.Error(entry.Value, at, "\"" + entry.Name + "\" is defined already, " + (sameKind ? "" : "as a " + KindName(other.Kind) + ", ")
                                                          + "at " + other.File + ":" + other.Line + ":" + other.Column);
                            continue;
                        }
                        // Asked for this kind only, unlike the test above, which covers looks of
                        // all four kinds.
                        if (Resources.Contains(kind, entry.Name))
                        {
                            reader.Error(entry.Value, at, "\"" + entry.Name + "\" is a " + ResourceShape.Kind(kind) + " the code registers already; give this one another name");
                            continue;
                        }
                        // The JSON is kept for ReadLooksValues; file, line and column let a later
                        // duplicate point back here.
                        LooksEntries[entry.Name] = new LooksEntry(entry.Name, kind, file, entry.Line, entry.Column) { Json = entry.Value };
                    }
                }
            }
        }

        /// <summary>
        /// Second pass: fills Plan for colours, gradients and curves, and Material for materials.
        /// Each entry gets a new reader because ReadMaterial judges its entry by reader.Failed,
        /// which should not carry over from another one.
        /// </summary>
        public void ReadLooksValues()
        {
            foreach (var e in LooksEntries.Values)
            {
                var reader = new FileReader(this, e.File, null);
                var at = SectionOf(e.Kind) + "." + e.Name;
                if (e.Kind == typeof(Color))
                {
                    // A colour named after another colour would need an order of definition; keep them plain.
                    if (e.Json!.Kind == JsonItemKind.String && !e.Json.Text.StartsWith('#'))
                    {
                        Bad(e.Json, at, reader, "a colour: [r, g, b] or [r, g, b, a] from 0 to 1, or \"#rrggbb\"");
                        continue;
                    }
                    // Only a string without "#" is stopped above; lists, "#rrggbb" and values of a
                    // wrong kind all go to the colour shape, which does the checking.
                    e.Plan = Types.ShapeOf(typeof(Color)).Read(e.Json, at, reader);
                }
                else if (e.Kind == typeof(Gradient))
                {
                    // A definition must be written out as an object. Anything else is reported by
                    // Bad, whose null leaves the entry without a plan; curves below work the same
                    // way.
                    e.Plan = e.Json!.Kind == JsonItemKind.Object ? ((GradientShape)Types.ShapeOf(typeof(Gradient))).ReadInline(e.Json, at, reader) : Bad(e.Json, at, reader, "a gradient { \"ColorKeys\": [...] }");
                }
                else if (e.Kind == typeof(FloatCurve))
                {
                    e.Plan = e.Json!.Kind == JsonItemKind.Object ? ((CurveShape)Types.ShapeOf(typeof(FloatCurve))).ReadInline(e.Json, at, reader) : Bad(e.Json, at, reader, "a curve { \"Keys\": [...] }");
                }
                else
                {
                    e.Material = ReadMaterial(e, at, reader);
                }
            }
        }

        /// <summary>
        /// Reports the mismatch and returns null, typed as a plan so that it can stand in the
        /// conditional expressions above. Callers reading material members ignore the result.
        /// </summary>
        private static ValuePlan? Bad(JsonItem item, string at, FileReader reader, string expected)
        {
            reader.Error(item, at, "expected " + expected + ", got " + item.Describe());
            return null;
        }

        private static string KindName(Type kind) => kind == typeof(Color) ? "colour" : ResourceShape.Kind(kind);

        /// <summary>
        /// The reverse of the switch in ReadLooksNames, for error paths; a kind not listed falls
        /// through to "curves".
        /// </summary>
        private static string SectionOf(Type kind) =>
            kind == typeof(Color) ? "colors" : kind == typeof(Material) ? "materials" : kind == typeof(Gradient) ? "gradients" : "curves";

        /// <summary>
        /// Reads the shader first, since the model is made with it, then the other members in file
        /// order. A bad member does not stop the loop, so all of a material's errors come out
        /// together, but any error makes the result null.
        /// </summary>
        private MaterialModel? ReadMaterial(LooksEntry e, string at, FileReader reader)
        {
            var json = e.Json!;
            if (json.Kind != JsonItemKind.Object)
            {
                Bad(json, at, reader, "a material { \"shader\": \"Lit\", \"color\": [r, g, b], ... }");
                return null;
            }
            var shaderItem = json["shader"];
            // A missing shader is allowed and reaches ShaderRef.Find as null; an empty name is an
            // error.
            if (shaderItem != null && (shaderItem.Kind != JsonItemKind.String || shaderItem.Text.Length == 0))
            {
                Bad(shaderItem, at + ".shader", reader, "a shader's name (\"Lit\", \"Unlit\", \"Sprite\", \"Particles\")");
                return null;
            }
            // The default name is the part after the last slash: "runner/Coin" gives "Coin", and
            // "Coin" stays as it is. A "name" member replaces it.
            var lastSlash = e.Name.LastIndexOf('/');
            var model = new MaterialModel(lastSlash >= 0 ? e.Name[(lastSlash + 1)..] : e.Name, ShaderRef.Find(shaderItem?.Text));
            foreach (var m in json.Members)
            {
                var p = at + "." + m.Name;
                var v = m.Value;
                switch (m.Name)
                {
                    // Handled before the loop; the empty case keeps it from being reported as an
                    // unknown key.
                    case "shader":
                        break;
                    case "name":
                        if (v.Kind == JsonItemKind.String) model.Name = v.Text;
                        else Bad(v, p, reader, "the material's name in quotes");
                        break;
                    case "renderQueue":
                        // Parsed from the number's text with only a sign allowed, so 3000 and -1
                        // pass, while 3000.0, 3e3 and values outside the int range are errors.
                        if (v.Kind == JsonItemKind.Number && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var q)) model.RenderQueue = q;
                        else Bad(v, p, reader, "a whole number (2000 opaque, 3000 and up transparent)");
                        break;
                    case "doubleSided":
                        if (v.Kind is JsonItemKind.True or JsonItemKind.False) model.DoubleSided = v.Kind == JsonItemKind.True;
                        else Bad(v, p, reader, "true or false");
                        break;
                    case "color":
                        // "color" and "mainTexture" are short forms that end up in the same
                        // Properties list as the entries under "properties".
                        AddProperty(model, ShaderProperty.BaseColor, "color", v, p, reader);
                        break;
                    case "mainTexture":
                        AddProperty(model, ShaderProperty.MainTex, "texture", v, p, reader);
                        break;
                    case "properties":
                        if (v.Kind != JsonItemKind.Object)
                        {
                            Bad(v, p, reader, "an object of shader properties { \"_Name\": { \"float\": 1 } }");
                            break;
                        }
                        foreach (var prop in v.Members)
                        {
                            var pp = p + "." + prop.Name;
                            // The single key says how to read the value, so two keys would be
                            // ambiguous. The count is tested before Members[0] is touched, which
                            // keeps an empty object from throwing.
                            if (prop.Value.Kind != JsonItemKind.Object || prop.Value.Members.Count != 1 || Array.IndexOf(PropertyKinds, prop.Value.Members[0].Name) < 0)
                            {
                                Bad(prop.Value, pp, reader, "one of { \"float\": n }, { \"color\": [r, g, b] }, { \"vector\": [x, y, z, w] }, { \"texture\": \"name\" }, { \"floats\": [...] }, { \"vectors\": [[...]] }");
                                continue;
                            }
                            var only = prop.Value.Members[0];
                            AddProperty(model, prop.Name, only.Name, only.Value, pp + "." + only.Name, reader);
                        }
                        break;
                    default:
                        reader.Error(v, p, "unknown key \"" + m.Name + "\" of a material" + Suggest.Hint(m.Name, MaterialKeys, "keys"));
                        break;
                }
            }
            // Failed covers errors reported deeper down as well, such as those from AddProperty,
            // which returns nothing.
            return reader.Failed ? null : model;
        }

        /// <summary>
        /// Checks one value and adds it with its kind; a bad value is reported and adds nothing.
        /// The kind decides the type of the stored object, so code that reads Properties must go by
        /// it: a float, a Vector4, an array, a texture's name, or for a colour either its value or
        /// a ResourcePlan.
        /// </summary>
        private void AddProperty(MaterialModel model, string property, string kind, JsonItem v, string at, FileReader reader)
        {
            switch (kind)
            {
                case "float":
                    // The finite test is needed because a number too large for a float, such as
                    // 1e39, parses successfully as infinity.
                    if (v.Kind == JsonItemKind.Number && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) model.Properties.Add((property, MaterialPropertyKind.Float, f));
                    else Bad(v, at, reader, "a number");
                    break;
                case "color":
                    // Named colours of the looks are fine here: they are made before any material.
                    var plan = Types.ShapeOf(typeof(Color)).Read(v, at, reader);
                    // A colour written out is stored as its value. A named one is stored as the
                    // plan itself, to be resolved later, because at this point only names are sure
                    // to be known. A null plan from a failed read adds nothing.
                    if (plan is ConstantPlan c) model.Properties.Add((property, MaterialPropertyKind.Color, c.Value));
                    else if (plan is ResourcePlan r) model.Properties.Add((property, MaterialPropertyKind.Color, r));
                    break;
                case "vector":
                    // Minimum and maximum are both 4, so the later indexing up to x[3] stays in
                    // range.
                    if (Numbers.TryRead(v, 4, 4, out var x)) model.Properties.Add((property, MaterialPropertyKind.Vector, new Vector4(x[0], x[1], x[2], x[3])));
                    else Bad(v, at, reader, "a list of 4 numbers [x, y, z, w]");
                    break;
                case "texture":
                    // An explicit null is recorded as a property without a texture, which differs
                    // from leaving the property out.
                    if (v.Kind == JsonItemKind.Null)
                    {
                        model.Properties.Add((property, MaterialPropertyKind.Texture, null));
                    }
                    else if (v.Kind != JsonItemKind.String)
                    {
                        Bad(v, at, reader, "the name of a texture, or null");
                    }
                    else if (!Resources.Contains(typeof(Texture), v.Text))
                    {
                        // Looks files define no textures, so the name must be among the registered
                        // resources already.
                        reader.Error(v, at, "no texture named \"" + v.Text + "\"" + Suggest.Hint(v.Text, Resources.Names(typeof(Texture)), "known"));
                    }
                    else
                    {
                        // Only the name is stored; the texture itself is not fetched here.
                        model.Properties.Add((property, MaterialPropertyKind.Texture, v.Text));
                    }
                    break;
                case "floats":
                    // Any length will do, including an empty list.
                    if (v.Kind == JsonItemKind.Array && Numbers.TryRead(v, 0, int.MaxValue, out var fs)) model.Properties.Add((property, MaterialPropertyKind.FloatArray, fs));
                    else Bad(v, at, reader, "a list of numbers");
                    break;
                // Reached for "vectors", the one kind left.
                default:
                    var vs = new List<Vector4>();
                    if (v.Kind == JsonItemKind.Array)
                    {
                        foreach (var i in v.Items)
                        {
                            if (!Numbers.TryRead(i, 4, 4, out var q))
                            {
                                // One bad item drops the whole property, so no shortened array is
                                // stored whose later vectors have moved to other indexes.
                                Bad(i, at, reader, "a list of 4 numbers [x, y, z, w]");
                                return;
                            }
                            vs.Add(new Vector4(q[0], q[1], q[2], q[3]));
                        }
                        model.Properties.Add((property, MaterialPropertyKind.VectorArray, vs.ToArray()));
                    }
                    else
                    {
                        Bad(v, at, reader, "a list of [x, y, z, w] lists");
                    }
                    break;
            }
        }
    }
}
