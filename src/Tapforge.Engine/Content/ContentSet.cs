using System.Diagnostics.CodeAnalysis;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Content;

/// <summary>
/// What a <see cref="ContentLoader"/> read: the templates by "bundle/asset", the named looks, the
/// records, and every error. A set with errors is never put to use (the game refuses to start on
/// one, and the live reload keeps the last good set); a good set builds its templates on the frame
/// (<see cref="BuildTemplate"/>), where the asset-bundle system asks for them.
/// </summary>
public sealed partial class ContentSet
{
    private readonly Dictionary<string, TemplateDocument> _templates;
    private readonly Dictionary<string, LooksEntry> _looks;
    private readonly Dictionary<string, RecordDocument> _records;
    private readonly ContentResources _resources;

    internal ContentSet(Dictionary<string, TemplateDocument> templates, Dictionary<string, LooksEntry> looks, Dictionary<string, RecordDocument> records,
        List<ContentError> errors, List<string> files, long bytes, ContentResources resources, TimeSpan elapsed)
    {
        _templates = templates;
        _looks = looks;
        _records = records;
        _resources = resources;
        Errors = errors;
        Files = files;
        Bytes = bytes;
        LoadTime = elapsed;
    }

    /// <summary>A set with nothing in it: what a run without content files has.</summary>
    public static ContentSet Empty { get; } = new(new(), new(), new(), new(), new(), 0, new ContentResources(), TimeSpan.Zero);

    /// <summary>Every problem found, ordered by file, line and column.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    public bool IsValid => Errors.Count == 0;

    /// <summary>The files read, as named in messages.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Bytes of all the files read.</summary>
    public long Bytes { get; }

    /// <summary>How long reading and checking took.</summary>
    public TimeSpan LoadTime { get; }

    /// <summary>Every template's name, "bundle/asset", in order.</summary>
    public IReadOnlyList<string> TemplateNames => _templates.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();

    public IReadOnlyList<string> LooksNames => _looks.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();

    public bool Contains(string bundle, string asset) => _templates.ContainsKey(bundle + "/" + asset);

    public bool HasBundle(string bundle)
    {
        foreach (var name in _templates.Keys)
        {
            if (name.Length > bundle.Length && name[bundle.Length] == '/' && name.StartsWith(bundle, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The resource paths of the records the set holds, in order.</summary>
    public IReadOnlyList<string> RecordPaths => _records.Where(static r => r.Value.Plan != null).Select(static r => r.Key).OrderBy(static k => k, StringComparer.Ordinal).ToList();

    /// <summary>
    /// A named colour, material, gradient or curve of the looks (a material is made once per set),
    /// else a resource of that kind the code registered, for what code builds from the looks (a rig
    /// made in code takes its colour here); false when there is none of that name and kind.
    /// </summary>
    public bool TryGetLook<T>(string name, [MaybeNullWhen(false)] out T value)
    {
        if (IsValid && Resource(typeof(T), name) is T found)
        {
            value = found;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The record read from the resource at <paramref name="resourcePath"/> (a new value each call), or null when there is none.</summary>
    public object? Record(string resourcePath)
    {
        if (!IsValid || !_records.TryGetValue(resourcePath, out var r) || r.Plan == null) return null;
        return r.Plan.Build(new BuildScope(Scene.World.Current, null, this));
    }

    /// <summary>
    /// A resource for a field of <paramref name="fieldType"/>: one of the looks (a material is made
    /// once per set and world, so every renderer naming it shares it, as renderers given one
    /// material in code do), else the code's registered one.
    /// </summary>
    internal object? Resource(Type fieldType, string name)
    {
        if (_looks.TryGetValue(name, out var e) && fieldType.IsAssignableFrom(e.Kind)) return Look(e);
        return _resources.Get(fieldType, name);
    }

    private readonly Dictionary<string, object?> _madeLooks = new(StringComparer.Ordinal);

    private object? Look(LooksEntry e)
    {
        lock (_madeLooks)
        {
            if (_madeLooks.TryGetValue(e.Name, out var made)) return made;
            made = e.Material != null ? MakeMaterial(e.Material) : e.Plan?.Build(null!);
            _madeLooks[e.Name] = made;
            return made;
        }
    }

    private Material MakeMaterial(MaterialModel m)
    {
        var material = new Material(m.Shader) { Name = m.Name };
        if (m.RenderQueue is { } q) material.RenderQueue = q;
        if (m.DoubleSided is { } d) material.DoubleSided = d;
        foreach (var (property, kind, value) in m.Properties)
        {
            switch (kind)
            {
                case MaterialPropertyKind.Float:
                    material.SetFloat(property, (float)value!);
                    break;
                case MaterialPropertyKind.Color:
                    material.SetColor(property, value is ResourcePlan r ? (Color)Resource(typeof(Color), r.Name)! : (Color)value!);
                    break;
                case MaterialPropertyKind.Vector:
                    material.SetVector(property, (System.Numerics.Vector4)value!);
                    break;
                case MaterialPropertyKind.Texture:
                    material.SetTexture(property, value == null ? null : (Texture?)_resources.Get(typeof(Texture), (string)value));
                    break;
                case MaterialPropertyKind.FloatArray:
                    material.SetFloatArray(property, (float[])value!);
                    break;
                default:
                    material.SetVectorArray(property, (System.Numerics.Vector4[])value!);
                    break;
            }
        }
        return material;
    }

    internal static bool IsLooksKind(Type t) => t == typeof(Color) || t == typeof(Material) || t == typeof(Gradient) || t == typeof(FloatCurve);
}
