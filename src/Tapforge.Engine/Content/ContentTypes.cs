using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

/// <summary>
/// The contract between the code and its content files: the component types a file may name, and
/// what each member's type is written as. A member is a public field (not readonly) or a public
/// property with a setter of a registered component type (base classes included, down to
/// <see cref="Component"/>), plus "Enabled"; a public List&lt;T&gt; property without a setter is
/// filled in place. Members marked <see cref="NotContentAttribute"/> (or [JsonIgnore]) are left out.
/// A member's type must be one of:
/// <list type="bullet">
/// <item>bool, whole numbers, float, double, string, an enum (by name), a nullable of these;</item>
/// <item>Vector2/3/4 ([x, y, z]), Quaternion ([x, y, z] degrees or [x, y, z, w]), Color ([r, g, b(, a)],
/// "#rrggbb" or a colour's name), Color32 (bytes);</item>
/// <item>arrays and List&lt;T&gt; of any of these; a struct, or a class marked [Serializable], of any of
/// these (an object of its members);</item>
/// <item>a scene object, transform or component (a path inside the template, or another template);</item>
/// <item>a resource kind (<see cref="RegisterResourceKind"/>; materials, meshes, textures, sprites,
/// animation controllers and clips by default) by name; a gradient or curve by name or inline; a shader by name.</item>
/// </list>
/// Anything else (delegates, interfaces, other classes) is not content: the writer reports it when
/// it holds a value, and a file that sets it is told why it cannot.
/// Registration is for start-up; the registry may be read from any thread afterwards.
/// </summary>
public sealed class ContentTypes
{
    private readonly object _gate = new();
    private readonly Dictionary<string, ComponentShape> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentShape> _byType = new();
    private readonly Dictionary<Type, ValueShape> _shapes = new();
    private readonly List<Type> _resourceKinds = new()
    {
        typeof(Material), typeof(Mesh), typeof(Texture), typeof(Sprite), typeof(AnimationController), typeof(AnimationClip),
    };
    private readonly Dictionary<string, RecordShape> _records = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _recordTypes = new();

    /// <summary>Every registered component type, by name.</summary>
    public IReadOnlyList<ComponentShape> Components
    {
        get
        {
            lock (_gate) return _byName.Values.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>Resource paths of the records a file under resources/ may hold, with their types.</summary>
    public IReadOnlyList<(string Path, Type Type)> Records
    {
        get
        {
            lock (_gate) return _records.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => (r.Key, r.Value.Type)).ToList();
        }
    }

    /// <summary>
    /// Makes <paramref name="type"/> a component files can name, as <paramref name="name"/> (its own
    /// name unless given). It must be a public, concrete component with a parameterless constructor.
    /// </summary>
    public ComponentShape RegisterComponent(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException(type.FullName + " is not a concrete component type with a public parameterless constructor.", nameof(type));
        }
        name ??= type.Name;
        lock (_gate)
        {
            if (_byType.TryGetValue(type, out var existing))
            {
                if (existing.Name == name) return existing;
                throw new ArgumentException(type.FullName + " is registered already, as \"" + existing.Name + "\".", nameof(type));
            }
            if (_byName.TryGetValue(name, out var other))
            {
                throw new ArgumentException("The component name \"" + name + "\" is taken by " + other.Type.FullName + "; register " + type.FullName + " under another name.", nameof(name));
            }
            var shape = new ComponentShape(name, type, this);
            _byName[name] = shape;
            _byType[type] = shape;
            return shape;
        }
    }

    public ComponentShape RegisterComponent<T>() where T : Component, new() => RegisterComponent(typeof(T));

    /// <summary>Registers every public concrete component type of <paramref name="assembly"/> that has a parameterless constructor; the number registered.</summary>
    public int RegisterComponents(Assembly assembly)
    {
        var n = 0;
        foreach (var t in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters || t.GetConstructor(Type.EmptyTypes) == null) continue;
            RegisterComponent(t);
            n++;
        }
        return n;
    }

    /// <summary>Fields of <paramref name="kind"/> (or a type derived from it) are resources, named in files. Register kinds before anything is loaded.</summary>
    public void RegisterResourceKind(Type kind)
    {
        lock (_gate)
        {
            if (!_resourceKinds.Contains(kind)) _resourceKinds.Add(kind);
            _shapes.Clear();
        }
    }

    /// <summary>
    /// The text resource at <paramref name="resourcePath"/> ("VelkSDK/VelkSDKConfig") is a JSON record of
    /// <paramref name="type"/>: the loader checks it as it checks a template's values.
    /// </summary>
    public void RegisterRecord(string resourcePath, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        lock (_gate)
        {
            // Registered by name, it is plain data whether or not it is marked [Serializable].
            if (_recordTypes.Add(type)) _shapes.Remove(type);
        }
        var shape = RecordOf(type) ?? throw new ArgumentException(type.FullName + " cannot be a record: " + ((UnsupportedShape)ShapeOf(type)).Reason, nameof(type));
        lock (_gate) _records[resourcePath] = shape;
    }

    public bool TryGetComponent(string name, out ComponentShape shape)
    {
        lock (_gate) return _byName.TryGetValue(name, out shape!);
    }

    /// <summary>The registered shape of <paramref name="type"/>, or null when files cannot name it.</summary>
    public ComponentShape? Find(Type type)
    {
        lock (_gate) return _byType.GetValueOrDefault(type);
    }

    internal IReadOnlyCollection<string> ComponentNames
    {
        get
        {
            lock (_gate) return _byName.Keys.ToList();
        }
    }

    internal RecordShape? RecordAt(string resourcePath)
    {
        lock (_gate) return _records.GetValueOrDefault(resourcePath);
    }

    internal RecordShape? RecordOf(Type type)
    {
        var s = ShapeOf(type);
        return s is RecordShape r && r.Problem == null ? r : null;
    }

    /// <summary>How values of <paramref name="t"/> are written (an <see cref="UnsupportedShape"/> when they cannot be).</summary>
    internal ValueShape ShapeOf(Type t)
    {
        // One lock for the whole resolution (it is taken again for member types): a record is
        // cached before its members are resolved, so a record may hold itself.
        lock (_gate)
        {
            if (_shapes.TryGetValue(t, out var known)) return known;
            var made = Make(t);
            _shapes[t] = made;
            if (made is RecordShape r) r.Resolve(this);
            return made;
        }
    }

    private ValueShape Make(Type t)
    {
        var inner = Nullable.GetUnderlyingType(t);
        if (inner != null)
        {
            var s = ShapeOf(inner);
            return s is UnsupportedShape ? s : new NullableShape(t, s);
        }
        if (t == typeof(bool)) return new BoolShape();
        if (t == typeof(int)) return new IntegerShape(t, int.MinValue, int.MaxValue);
        if (t == typeof(long)) return new IntegerShape(t, long.MinValue, long.MaxValue);
        if (t == typeof(uint)) return new IntegerShape(t, uint.MinValue, uint.MaxValue);
        if (t == typeof(ulong)) return new IntegerShape(t, ulong.MinValue, ulong.MaxValue);
        if (t == typeof(short)) return new IntegerShape(t, short.MinValue, short.MaxValue);
        if (t == typeof(ushort)) return new IntegerShape(t, ushort.MinValue, ushort.MaxValue);
        if (t == typeof(byte)) return new IntegerShape(t, byte.MinValue, byte.MaxValue);
        if (t == typeof(sbyte)) return new IntegerShape(t, sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(float) || t == typeof(double)) return new NumberShape(t);
        if (t == typeof(string)) return new StringShape();
        if (t.IsEnum) return new EnumShape(t);
        if (t == typeof(Vector2)) return new VectorShape(t, 2);
        if (t == typeof(Vector3)) return new VectorShape(t, 3);
        if (t == typeof(Vector4)) return new VectorShape(t, 4);
        if (t == typeof(Quaternion)) return new QuaternionShape();
        if (t == typeof(Color)) return new ColorShape();
        if (t == typeof(Color32)) return new Color32Shape();
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return new ReferenceShape(t);
        if (t == typeof(Gradient)) return new GradientShape(this);
        if (t == typeof(FloatCurve)) return new CurveShape(this);
        if (t == typeof(ShaderRef)) return new ShaderShape();
        foreach (var kind in _resourceKinds)
        {
            if (kind.IsAssignableFrom(t)) return new ResourceShape(t);
        }
        if (typeof(Delegate).IsAssignableFrom(t)) return new UnsupportedShape(t, "a delegate is code, not data");
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) return new UnsupportedShape(t, "a many-dimensional array");
            var e = ShapeOf(t.GetElementType()!);
            return e is UnsupportedShape u ? new UnsupportedShape(t, "a list of " + u.Reason) : new ListShape(t, t.GetElementType()!, e);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var e = ShapeOf(et);
            return e is UnsupportedShape u ? new UnsupportedShape(t, "a list of " + u.Reason) : new ListShape(t, et, e);
        }
        if (t.IsInterface) return new UnsupportedShape(t, "an interface (" + t.Name + ") names code, not data");
        if (t == typeof(object) || t.IsAbstract || t.IsPointer || t.IsByRef) return new UnsupportedShape(t, "a " + t.Name + " is not a content type");
        if (t.Namespace != null && t.Namespace.StartsWith("System", StringComparison.Ordinal)) return new UnsupportedShape(t, "a " + Pretty(t) + " is not a content type");
        if (t.IsValueType || t.IsDefined(typeof(SerializableAttribute), false) || _recordTypes.Contains(t)) return new RecordShape(t);
        return new UnsupportedShape(t, "a " + t.Name + " is not plain data (a struct, or a class marked [Serializable], can be)");
    }

    /// <summary>The content members of <paramref name="type"/>, base classes first, stopping above <paramref name="stopAt"/>.</summary>
    internal List<ContentMember> MembersOf(Type type, Type? stopAt, List<(string Name, Type Type, string Reason)> unsupported)
    {
        var levels = new List<Type>();
        for (var t = type; t != null && t != stopAt && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) levels.Add(t);
        levels.Reverse();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<ContentMember>();
        foreach (var level in levels)
        {
            var infos = level.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(static m => m is FieldInfo or PropertyInfo).OrderBy(static m => m.MetadataToken);
            foreach (var m in infos)
            {
                if (!seen.Add(m.Name)) continue;
                if (m.IsDefined(typeof(NotContentAttribute), true) || m.IsDefined(typeof(JsonIgnoreAttribute), true) || m.IsDefined(typeof(ObsoleteAttribute), true)
                    || m.IsDefined(typeof(CompilerGeneratedAttribute), true)) continue;
                if (m is FieldInfo f && (f.IsInitOnly || f.IsLiteral)) continue;
                if (m is PropertyInfo p)
                {
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                    var settable = p.SetMethod is { IsPublic: true };
                    var ownedList = p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>);
                    if (!settable && !ownedList) continue;
                }
                var member = ContentMember.From(m, this, unsupported);
                if (member != null) result.Add(member);
            }
        }
        return result;
    }

    private static string Pretty(Type t) =>
        t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(Pretty)) + ">" : t.Name;
}
