using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

/// <summary>
/// A component type as files know it: its name ("Rotate", the C# type's own name) and the members a
/// file may set, in declaration order (base classes first). "Enabled" is every component's.
/// </summary>
public sealed class ComponentShape
{
    private readonly ContentTypes _types;
    private List<ContentMember>? _members;
    private Dictionary<string, ContentMember>? _byName;
    private readonly List<(string Name, Type Type, string Reason)> _unsupported = new();

    internal ComponentShape(string name, Type type, ContentTypes types)
    {
        Name = name;
        Type = type;
        _types = types;
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyList<ContentMember> Members
    {
        get
        {
            Resolve();
            return _members!;
        }
    }

    /// <summary>Public members a file cannot set, with why (a delegate, an interface, ...): the writer names them when they hold something.</summary>
    public IReadOnlyList<(string Name, Type Type, string Reason)> Unsupported
    {
        get
        {
            Resolve();
            return _unsupported;
        }
    }

    public ContentMember? Find(string name)
    {
        Resolve();
        return _byName!.GetValueOrDefault(name);
    }

    internal string UnknownMember(string name) => RecordShape.UnknownMember(name, Name, Members, _unsupported);

    private void Resolve()
    {
        if (_members != null) return;
        lock (_unsupported)
        {
            if (_members != null) return;
            var list = new List<ContentMember>
            {
                new("Enabled", typeof(bool), _types.ShapeOf(typeof(bool)), false, static c => ((Component)c).Enabled, static (c, v) => ((Component)c).Enabled = (bool)v!),
            };
            list.AddRange(_types.MembersOf(Type, typeof(Component), _unsupported));
            _byName = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
            foreach (var m in list) _byName[m.Name] = m;
            _members = list;
        }
    }

    public override string ToString() => Name;
}
