using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Content;

/// <summary>
/// Resources that files name but that cannot be data: procedural meshes, textures painted in
/// code, animation controllers built in code. Each is registered under a name ("Box",
/// "stickman/Animations") with its value or with a function that gives it when a template is
/// built (so a resource made per world, or reset between runs, is fetched fresh). Names are kept
/// apart by kind: a mesh and a material may share one. Registration is for start-up; lookups may
/// come from any thread (the loader checks names off the frame), building happens on the frame.
/// </summary>
public sealed class ContentResources
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<Entry>> _byName = new(StringComparer.Ordinal);

    /// <summary>The engine's own: the primitive meshes by shape name, the default material, the white texture.</summary>
    public static ContentResources WithEngineDefaults()
    {
        var r = new ContentResources();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            var s = shape;
            r.Register(shape.ToString(), () => Primitives.Shared(s));
        }
        r.Register("Default", () => Primitives.DefaultMaterial);
        r.Register("White", () => Texture2D.White);
        return r;
    }

    public void Register<T>(string name, T value) where T : notnull => Add(name, typeof(T), () => value);

    /// <summary>Registers <paramref name="make"/>, called each time a template that names the resource is built.</summary>
    public void Register<T>(string name, Func<T> make) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(make);
        Add(name, typeof(T), () => make());
    }

    /// <summary>Whether a resource of that name fits a field of <paramref name="fieldType"/>.</summary>
    public bool Contains(Type fieldType, string name) => FindEntry(fieldType, name) != null;

    /// <summary>The resource for a field of <paramref name="fieldType"/>, made now; null when there is none of that name.</summary>
    public object? Get(Type fieldType, string name) => FindEntry(fieldType, name)?.Make();

    /// <summary>The names that fit a field of <paramref name="fieldType"/>.</summary>
    public IReadOnlyList<string> Names(Type fieldType)
    {
        var names = new List<string>();
        lock (_gate)
        {
            foreach (var (name, entries) in _byName)
            {
                if (entries.Exists(e => fieldType.IsAssignableFrom(e.Kind))) names.Add(name);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// The name <paramref name="value"/> is registered under (the same object), for the writer;
    /// every registered function is asked, so this is for tools, not for the frame.
    /// </summary>
    public string? NameOf(object value)
    {
        if (value.GetType().IsValueType) return null;
        List<(string, Entry)> all;
        lock (_gate) all = _byName.SelectMany(p => p.Value.Select(e => (p.Key, e))).ToList();
        foreach (var (name, e) in all)
        {
            if (!e.Kind.IsInstanceOfType(value) && !value.GetType().IsAssignableFrom(e.Kind)) continue;
            if (ReferenceEquals(e.Make(), value)) return name;
        }
        return null;
    }

    private void Add(string name, Type kind, Func<object> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (!_byName.TryGetValue(name, out var entries)) _byName[name] = entries = new List<Entry>();
            // The same name and kind again (a mode set up twice in one process) replaces it.
            entries.RemoveAll(e => e.Kind.IsAssignableFrom(kind) || kind.IsAssignableFrom(e.Kind));
            entries.Add(new Entry(kind, make));
        }
    }

    private Entry? FindEntry(Type fieldType, string name)
    {
        lock (_gate)
        {
            if (!_byName.TryGetValue(name, out var entries)) return null;
            foreach (var e in entries)
            {
                if (fieldType.IsAssignableFrom(e.Kind)) return e;
            }
            return null;
        }
    }

    private sealed record Entry(Type Kind, Func<object> Make);
}
