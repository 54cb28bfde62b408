/*
 * Maps a data type to a JSON object, member by member, using the shape each member carries.
 * Resolve must run first: it collects the members and settles how an instance is made, and the
 * other methods rely on both. Read checks the names and gathers one plan per given member into a
 * RecordPlan; Create builds the instance from finished member values. Write goes the other way and
 * leaves out what equals a default instance, which Defaults makes once and keeps. A type that
 * cannot be made carries a Problem, which Read reports instead of making a plan.
 */
using System.Reflection;

namespace Tapforge.Engine.Content;

/// <summary>
/// A plain data type (a struct, or a class marked [Serializable]) written as an object of its
/// members. A class is made with its parameterless constructor, or else with the constructor whose
/// parameters are named after its members (ChunkType(chunkType)); members not given keep their defaults.
/// </summary>
internal sealed class RecordShape : ValueShape
{
    private readonly List<ContentMember> _members = new();
    private readonly Dictionary<string, ContentMember> _byName = new(StringComparer.Ordinal);
    private ConstructorInfo? _parameterless;
    private ConstructorInfo? _positional;
    /// <summary>
    /// Runs parallel to the parameters of _positional: entry i is the member that supplies
    /// parameter i.
    /// </summary>
    private ContentMember?[] _positionalMembers = System.Array.Empty<ContentMember?>();
    private object? _defaults;
    /// <summary>
    /// Kept apart from _defaults because null is a valid outcome there; without it, a constructor
    /// that throws would be run again on each write.
    /// </summary>
    private bool _defaultsMade;

    public RecordShape(Type type) : base(type)
    {
    }

    public IReadOnlyList<ContentMember> Members => _members;

    /// <summary>
    /// Filled by Resolve with the members a file cannot set, each with its reason; Read uses it for
    /// clearer errors and Write to report lost data.
    /// </summary>
    public List<(string Name, Type Type, string Reason)> Unsupported { get; } = new();

    /// <summary>Why no value of this type can be made, or null.</summary>
    public string? Problem { get; private set; }

    public override string Expected => "an object { ... } of " + Type.Name;

    /// <summary>
    /// Call once, before any other use: a second call would add the members again, and before the
    /// first one each name in a file counts as unknown.
    /// </summary>
    internal void Resolve(ContentTypes types)
    {
        _members.AddRange(types.MembersOf(Type, null, Unsupported));
        foreach (var m in _members) _byName[m.Name] = m;
        // A struct can be made without looking for a constructor, so both constructor fields stay
        // null and Create uses Activator.
        if (Type.IsValueType) return;
        // A private parameterless constructor counts too, whereas the search below sees public
        // constructors only.
        _parameterless = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (_parameterless != null) return;
        // Longest parameter list first, so the constructor that takes in the most members wins.
        foreach (var ctor in Type.GetConstructors().OrderByDescending(c => c.GetParameters().Length))
        {
            var ps = ctor.GetParameters();
            var matched = new ContentMember?[ps.Length];
            var all = true;
            for (var i = 0; i < ps.Length && all; i++)
            {
                // The name may differ in case but the type must be exactly the same: an int
                // parameter does not match a float member. One unmatched parameter rules the
                // constructor out.
                matched[i] = _members.FirstOrDefault(m => string.Equals(m.Name, ps[i].Name, StringComparison.OrdinalIgnoreCase) && m.Type == ps[i].ParameterType);
                all = matched[i] != null;
            }
            if (!all) continue;
            _positional = ctor;
            _positionalMembers = matched;
            return;
        }
        Problem = Type.Name + " has no constructor a file can use (none without parameters, none with parameters named after its fields)";
    }

    /// <summary>
    /// Case counts here, unlike in the constructor match: "Speed" does not find "speed".
    /// </summary>
    public ContentMember? Find(string name) => _byName.GetValueOrDefault(name);

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        // ConstantPlan.Null is a successful read of null; a plain null result means failure. A
        // struct has no null, so it falls through to the error.
        if (item.Kind == JsonItemKind.Null && !Type.IsValueType) return ConstantPlan.Null;
        if (item.Kind != JsonItemKind.Object) return Wrong(item, path, reader);
        if (Problem != null)
        {
            reader.Error(item, path, "cannot be set from a file: " + Problem);
            return null;
        }
        var values = new List<(ContentMember, ValuePlan)>();
        var ok = true;
        // Goes on after a bad member, so one pass reports the errors of all members; a single
        // failure still refuses the whole record.
        foreach (var m in item.Members)
        {
            var member = Find(m.Name);
            // Builds a dotted path for messages, such as "wheel.radius", with no leading dot at
            // the top level.
            var at = path.Length == 0 ? m.Name : path + "." + m.Name;
            if (member == null)
            {
                reader.Error(m.Value, at, UnknownMember(m.Name, Type.Name, _members, Unsupported));
                ok = false;
                continue;
            }
            var plan = member.Shape.Read(m.Value, at, reader);
            if (plan == null) ok = false;
            else values.Add((member, plan));
        }
        return ok ? new RecordPlan(this, values) : null;
    }

    /// <summary>A new value with the given members set; the others keep their defaults.</summary>
    public object Create(List<(ContentMember Member, object? Value)> values)
    {
        object result;
        if (_positional != null)
        {
            var ps = _positional.GetParameters();
            var args = new object?[ps.Length];
            for (var i = 0; i < ps.Length; i++)
            {
                var given = values.FindIndex(v => ReferenceEquals(v.Member, _positionalMembers[i]));
                // A parameter with no value given takes its declared default, else the zero value
                // of its type, else null.
                args[i] = given >= 0 ? values[given].Value
                    : ps[i].HasDefaultValue ? ps[i].DefaultValue
                    : ps[i].ParameterType.IsValueType ? Activator.CreateInstance(ps[i].ParameterType) : null;
            }
            result = _positional.Invoke(args);
            foreach (var (member, value) in values)
            {
                // Members already passed to the constructor are skipped, so only the remaining
                // ones are set afterwards.
                if (System.Array.IndexOf(_positionalMembers, member) < 0) member.Set(result, value);
            }
            return result;
        }
        result = _parameterless != null ? _parameterless.Invoke(null) : Activator.CreateInstance(Type)!;
        // A struct is set through its box, which is what the caller gets.
        foreach (var (member, value) in values) member.Set(result, value);
        return result;
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        if (value == null) return JsonOut.Null;
        var defaults = Defaults();
        var o = new JsonOut.Object();
        var ok = true;
        foreach (var m in _members)
        {
            var v = m.Get(value);
            // Without a default instance to compare with, everything is written.
            if (defaults != null && m.Shape.Same(v, m.Get(defaults))) continue;
            var j = m.Shape.Write(v, path.Length == 0 ? m.Name : path + "." + m.Name, writer);
            // A member that cannot be written makes the result null, but the loop runs on so that
            // later gaps are reported too.
            if (j == null) ok = false;
            else o.Add(m.Name, j);
        }
        foreach (var (name, _, reason) in Unsupported)
        {
            // Reports the gap without failing the record: the supported members are still written.
            if (ContentMember.HoldsMore(value, defaults, name)) writer.Gap(path + "." + name, reason);
        }
        return ok ? o : null;
    }

    public override bool Same(object? a, object? b)
    {
        // With at least one side null, this is true only when both are.
        if (a == null || b == null) return a == b;
        foreach (var m in _members)
        {
            if (!m.Shape.Same(m.Get(a), m.Get(b))) return false;
        }
        return true;
    }

    /// <summary>
    /// Unknown names are ruled out just as Read refuses them, and null is allowed for classes only.
    /// The '+' that .NET puts in nested type names becomes a dot in the key.
    /// </summary>
    public override JsonOut Schema(SchemaBuilder schema) => schema.Define("record." + Type.FullName!.Replace('+', '.'), () =>
    {
        var props = new JsonOut.Object();
        foreach (var m in _members) props.Add(m.Name, m.Shape.Schema(schema));
        return new JsonOut.Object().Add("type", JsonOut.String("object")).Add("properties", props).Add("additionalProperties", JsonOut.False);
    }, nullable: !Type.IsValueType);

    private object? Defaults()
    {
        if (_defaultsMade) return _defaults;
        _defaultsMade = true;
        // A type made through its members' values has no neutral instance to compare with, so
        // Write puts down all its members.
        if (_positional != null || Problem != null) return null;
        try
        {
            _defaults = _parameterless != null ? _parameterless.Invoke(null) : Activator.CreateInstance(Type);
        }
        catch (TargetInvocationException)
        {
            _defaults = null;
        }
        return _defaults;
    }

    /// <summary>"unknown field "speeed" of Rotate (did you mean "speed"?)", or why a field of that name cannot be set.</summary>
    internal static string UnknownMember(string name, string owner, IReadOnlyList<ContentMember> members, List<(string Name, Type Type, string Reason)> unsupported)
    {
        // Searched first, so a field that exists but cannot be set gets its reason instead of
        // being called unknown.
        foreach (var u in unsupported)
        {
            if (u.Name == name) return "\"" + name + "\" of " + owner + " cannot be set from a file: " + u.Reason;
        }
        var names = new List<string>(members.Count);
        foreach (var m in members) names.Add(m.Name);
        return "unknown field \"" + name + "\" of " + owner + Suggest.Hint(name, names, "fields");
    }
}
