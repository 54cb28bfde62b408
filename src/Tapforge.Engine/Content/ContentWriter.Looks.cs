/*
 * Turns the materials, gradients and curves collected while templates were written into the text
 * of one looks file. Write calls Looks once per bundle, after the last template, because the
 * template pass fills _materials and _sharedNames, which are only read here. Looks hands each
 * material to WriteMaterial, which compares it with a new one through SameProperty, and passes
 * gradients and curves to their shapes. What cannot be held goes to _gaps, directly or through
 * LooksScope, and writing goes on.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Content;

public sealed partial class ContentWriter
{
    /// <summary>
    /// The looks file of <paramref name="bundle"/>: the materials its templates use that had no
    /// registered name, each written as what differs from a new material of its shader, and the
    /// gradients and curves its templates share.
    /// </summary>
    private string Looks(string bundle)
    {
        var o = new JsonOut.Object().Add("$schema", JsonOut.String(LooksSchema));
        // The slash keeps bundle "runner" from also taking the names of a bundle "runner2".
        // Sorting by ordinal name makes the output independent of dictionary order.
        var prefix = bundle + "/";
        var materials = new JsonOut.Object();
        foreach (var (m, name) in _materials.Where(p => p.Value.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(p => p.Value, StringComparer.Ordinal)) materials.Add(name, WriteMaterial(m, name));
        if (materials.Count > 0) o.Add("materials", materials);
        var gradients = new JsonOut.Object();
        var curves = new JsonOut.Object();
        var scope = new LooksScope(this, bundle);
        // One counter numbers both kinds across bundles, so names may run "runner/Curve1",
        // "runner/Gradient2". Ordinal order puts "Curve10" before "Curve2".
        foreach (var (value, name) in _sharedNames.Where(p => p.Value.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(p => p.Value, StringComparer.Ordinal))
        {
            if (value is Particles.Gradient g)
            {
                var j = ((GradientShape)_types.ShapeOf(typeof(Particles.Gradient))).WriteInline(g, name, scope);
                if (j != null) gradients.Add(name, j);
            }
            else
            {
                var j = ((CurveShape)_types.ShapeOf(typeof(Animation.FloatCurve))).WriteInline(value, name, scope);
                if (j != null) curves.Add(name, j);
            }
        }
        if (gradients.Count > 0) o.Add("gradients", gradients);
        if (curves.Count > 0) o.Add("curves", curves);
        return o.Print();
    }

    /// <summary>
    /// A material that matches a new one gives an empty object, which is still added so that the
    /// name templates refer to is defined.
    /// </summary>
    private JsonOut WriteMaterial(Material m, string name)
    {
        var o = new JsonOut.Object();
        var fresh = new Material(m.Shader);
        if (m.Shader.Name != ShaderRef.LitName) o.Add("shader", JsonOut.String(m.Shader.Name));
        // For "runner/Rail" this is "Rail", and the name is left out if the material has it. A
        // second "Rail" is keyed "runner/Rail-2", so its own name differs from "Rail-2" and is
        // written.
        var last = name[(name.LastIndexOf('/') + 1)..];
        if (m.Name != last) o.Add("name", JsonOut.String(m.Name));
        if (m.RenderQueue != fresh.RenderQueue) o.Add("renderQueue", JsonOut.Integer(m.RenderQueue));
        if (m.DoubleSided) o.Add("doubleSided", JsonOut.True);
        var properties = new JsonOut.Object();
        var props = m.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            ref readonly var p = ref props[i];
            // A property the new material lacks is written whatever its value.
            if (fresh.Properties.TryGet(p.Id, out var f) && SameProperty(p, f)) continue;
            var propName = p.Name;
            JsonOut? value;
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float:
                    value = JsonOut.Number(p.Value.X);
                    break;
                case MaterialPropertyKind.Color:
                    value = _types.ShapeOf(typeof(Color)).Write(p.Color, "materials." + name + "." + propName, new LooksScope(this, name));
                    if (propName == ShaderProperty.BaseColor && value != null)
                    {
                        o.Add("color", value);
                        // Continues the property loop, not just the switch, so the colour is not
                        // written again under "properties".
                        continue;
                    }
                    break;
                case MaterialPropertyKind.Vector:
                    value = Floats(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W);
                    break;
                case MaterialPropertyKind.Texture:
                    value = TextureName(p.Texture, name, propName);
                    // Null here means the texture has no name and its gap is already recorded. An
                    // empty slot comes back as JsonOut.Null and is written.
                    if (value == null) continue;
                    if (propName == ShaderProperty.MainTex)
                    {
                        o.Add("mainTexture", value);
                        continue;
                    }
                    break;
                case MaterialPropertyKind.FloatArray:
                    // Only the first ArrayLength entries count as the value, as in SameProperty.
                    value = Floats(p.Floats!.AsSpan(0, p.ArrayLength).ToArray());
                    break;
                default:
                    var a = new JsonOut.Array();
                    for (var k = 0; k < p.ArrayLength; k++) a.Add(Floats(p.Vectors![k].X, p.Vectors[k].Y, p.Vectors[k].Z, p.Vectors[k].W));
                    value = a;
                    break;
            }
            if (value == null) continue;
            // The kind is the key, so a float of 0.5 becomes {"float": 0.5}.
            properties.Add(propName, new JsonOut.Object().Add(KindKey(p.Kind), value));
        }
        // The loop above sees only what the material has, so this one looks for what it lacks
        // compared with a new one.
        for (var i = 0; i < fresh.Properties.Count; i++)
        {
            if (!m.Properties.Has(fresh.Properties[i].Id))
            {
                _gaps.Add(new ContentGap("looks", name, fresh.Properties[i].Name, "the material has no " + fresh.Properties[i].Name + ", which a new " + m.Shader.Name + " material has; a file cannot remove it"));
            }
        }
        if (properties.Count > 0) o.Add("properties", properties);
        return o;
    }

    private JsonOut? TextureName(Texture? t, string material, string property)
    {
        if (t == null) return JsonOut.Null;
        var name = KnownName(t);
        if (name != null) return JsonOut.String(name);
        _gaps.Add(new ContentGap("looks", material, "Material." + property, "the texture \"" + t.Name + "\" is made in code and has no registered name (register it with ContentResources)"));
        return null;
    }

    private static string KindKey(MaterialPropertyKind k) => k switch
    {
        MaterialPropertyKind.Float => "float",
        MaterialPropertyKind.Color => "color",
        MaterialPropertyKind.Vector => "vector",
        MaterialPropertyKind.Texture => "texture",
        MaterialPropertyKind.FloatArray => "floats",
        _ => "vectors",
    };

    /// <summary>
    /// Textures match by identity, so equal copies count as different. Arrays match by length and
    /// content, and a null array of length 0 compares as empty.
    /// </summary>
    internal static bool SameProperty(in MaterialProperty a, in MaterialProperty b)
    {
        if (a.Kind != b.Kind) return false;
        return a.Kind switch
        {
            MaterialPropertyKind.Texture => ReferenceEquals(a.Texture, b.Texture),
            MaterialPropertyKind.FloatArray => a.ArrayLength == b.ArrayLength && a.Floats.AsSpan(0, a.ArrayLength).SequenceEqual(b.Floats.AsSpan(0, b.ArrayLength)),
            MaterialPropertyKind.VectorArray => a.ArrayLength == b.ArrayLength && a.Vectors.AsSpan(0, a.ArrayLength).SequenceEqual(b.Vectors.AsSpan(0, b.ArrayLength)),
            _ => a.Value.Equals(b.Value),
        };
    }

    /// <summary>
    /// Unlike Scope, it names no materials and counts no uses, so writing the looks cannot add
    /// entries to the collections being written out.
    /// </summary>
    private sealed class LooksScope : ValueWriter
    {
        private readonly ContentWriter _writer;
        private readonly string _material;

        public LooksScope(ContentWriter writer, string material)
        {
            _writer = writer;
            _material = material;
        }

        public override JsonOut? Resource(object value, Type fieldType, string path) => null;

        public override JsonOut? Reference(object target, Type fieldType, string path) => null;

        /// <summary>
        /// Here _material is the bundle's name when a gradient or curve is being written, and the
        /// material's full name for a colour.
        /// </summary>
        public override void Gap(string path, string reason) => _writer._gaps.Add(new ContentGap("looks", _material, path, reason));

        public override string? NameOf(object value) => null;
    }

}
