using System.Collections;
using System.Reflection;

namespace Tapforge.Engine.Content;

/// <summary>
/// One field or property a file can set on a component or a record, under the name the code uses.
/// A list the type owns and exposes without a setter (a particle effect's bursts) is filled in
/// place (<see cref="FillsInPlace"/>).
/// </summary>
public sealed class ContentMember
{
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    internal ContentMember(string name, Type type, ValueShape shape, bool fillsInPlace, Func<object, object?> get, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Shape = shape;
        FillsInPlace = fillsInPlace;
        _get = get;
        _set = set;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool FillsInPlace { get; }

    internal ValueShape Shape { get; }

    public object? Get(object target) => _get(target);

    public void Set(object target, object? value)
    {
        if (!FillsInPlace)
        {
            _set(target, value);
            return;
        }
        var list = (IList)_get(target)!;
        list.Clear();
        if (value == null) return;
        foreach (var item in (IList)value) list.Add(item);
    }

    /// <summary>
    /// Whether the public member <paramref name="name"/> of <paramref name="value"/> holds something a
    /// fresh one (<paramref name="fresh"/>, or nothing when null) does not: what the writer reports for
    /// members no file can set.
    /// </summary>
    internal static bool HoldsMore(object value, object? fresh, string name)
    {
        var t = value.GetType();
        var f = t.GetField(name);
        var p = f == null ? t.GetProperty(name) : null;
        object? Read(object o) => f != null ? f.GetValue(o) : p?.GetValue(o);
        var v = Read(value);
        var d = fresh == null ? null : Read(fresh);
        if (v == null || Equals(v, d)) return false;
        // An empty collection holds nothing a file would lose (a fresh component makes its own).
        if (v is System.Collections.ICollection { Count: 0 } && d is System.Collections.ICollection { Count: 0 }) return false;
        return !(v is Delegate dv && d is Delegate dd && dv.Method == dd.Method);
    }

    internal static ContentMember? From(MemberInfo info, ContentTypes types, List<(string Name, Type Type, string Reason)> unsupported)
    {
        switch (info)
        {
            case FieldInfo f:
            {
                var shape = TemplateNames(info, f.FieldType) ?? types.ShapeOf(f.FieldType);
                if (shape is UnsupportedShape u)
                {
                    unsupported.Add((f.Name, f.FieldType, u.Reason));
                    return null;
                }
                return new ContentMember(f.Name, f.FieldType, shape, false, f.GetValue, f.SetValue);
            }
            case PropertyInfo p:
            {
                var shape = TemplateNames(info, p.PropertyType) ?? types.ShapeOf(p.PropertyType);
                if (shape is UnsupportedShape u)
                {
                    unsupported.Add((p.Name, p.PropertyType, u.Reason));
                    return null;
                }
                var canSet = p.SetMethod != null && (p.SetMethod.IsPublic);
                return new ContentMember(p.Name, p.PropertyType, shape, !canSet, p.GetValue, canSet ? p.SetValue : static (_, _) => { });
            }
        }
        return null;
    }

    /// <summary>The shape of a member marked <see cref="TemplateNameAttribute"/>: a checked template name, or a list of them; null otherwise.</summary>
    private static ValueShape? TemplateNames(MemberInfo info, Type type)
    {
        if (!info.IsDefined(typeof(TemplateNameAttribute), true)) return null;
        if (type == typeof(string)) return new TemplateNameShape();
        if (type == typeof(string[]) || type == typeof(List<string>)) return new ListShape(type, typeof(string), new TemplateNameShape());
        return new UnsupportedShape(type, "[TemplateName] marks a text or a list of texts, not a " + type.Name);
    }
}
