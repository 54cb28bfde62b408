using System.Collections;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

/// <summary>
/// A checked value of a file, ready to be made: a plan builds a fresh value each time a template
/// is built, so lists and records are never shared between two builds.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Build(BuildScope scope);

    /// <summary>True when building needs no scope: only numbers, texts, flags, and lists and records of them.</summary>
    public virtual bool IsConstant => false;
}

/// <summary>A number, text, flag, vector or colour: immutable, so one boxed value serves every build.</summary>
internal sealed class ConstantPlan : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public ConstantPlan(object? value) => Value = value;

    public object? Value { get; }

    public override object? Build(BuildScope scope) => Value;

    public override bool IsConstant => true;
}

internal sealed class ListPlan : ValuePlan
{
    private readonly Type _type;
    private readonly Type _element;
    private readonly ValuePlan[] _items;

    public ListPlan(Type type, Type element, ValuePlan[] items)
    {
        _type = type;
        _element = element;
        _items = items;
    }

    public override object? Build(BuildScope scope)
    {
        if (_type.IsArray)
        {
            var array = System.Array.CreateInstance(_element, _items.Length);
            for (var i = 0; i < _items.Length; i++) array.SetValue(_items[i].Build(scope), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(_type, _items.Length)!;
        foreach (var item in _items) list.Add(item.Build(scope));
        return list;
    }

    public override bool IsConstant => _items.All(static i => i.IsConstant);
}

internal sealed class RecordPlan : ValuePlan
{
    private readonly RecordShape _shape;
    private readonly List<(ContentMember Member, ValuePlan Plan)> _values;

    public RecordPlan(RecordShape shape, List<(ContentMember, ValuePlan)> values)
    {
        _shape = shape;
        _values = values;
    }

    public override object? Build(BuildScope scope)
    {
        var built = new List<(ContentMember, object?)>(_values.Count);
        foreach (var (member, plan) in _values) built.Add((member, plan.Build(scope)));
        return _shape.Create(built);
    }

    public override bool IsConstant => _values.All(static v => v.Plan.IsConstant);
}

/// <summary>A resource by name: one of the set's looks, or one the code registered.</summary>
internal sealed class ResourcePlan : ValuePlan
{
    public ResourcePlan(Type fieldType, string name)
    {
        FieldType = fieldType;
        Name = name;
    }

    public Type FieldType { get; }

    public string Name { get; }

    public override object? Build(BuildScope scope) => scope.Set.Resource(FieldType, Name);
}

/// <summary>An object, transform or component inside the tree being built, by path from its root.</summary>
internal sealed class ObjectPathPlan : ValuePlan
{
    public ObjectPathPlan(ObjectPath path, Type target, string text)
    {
        Path = path;
        Target = target;
        Text = text;
    }

    public ObjectPath Path { get; }

    public Type Target { get; }

    public string Text { get; }

    public override object? Build(BuildScope scope)
    {
        if (scope.Root == null) return null;
        var o = Path.Walk(scope.Root, static s => s.Transform.ChildCount, static (s, i) => s.Transform.GetChild(i).SceneObject, static s => s.Name, out _);
        return o == null ? null : Pick(o, Target, Path.Component, Path.ComponentIndex);
    }

    /// <summary>The object itself, its transform, or the component a reference to <paramref name="target"/> means.</summary>
    public static object? Pick(SceneObject o, Type target, string? component, int index)
    {
        if (target == typeof(SceneObject)) return o;
        if (target == typeof(Transform)) return o.Transform;
        var seen = 0;
        foreach (var c in o.Components)
        {
            if (!target.IsInstanceOfType(c)) continue;
            if (component != null && c.GetType().Name != component) continue;
            if (component == null || seen == index) return c;
            seen++;
        }
        return null;
    }
}

/// <summary>Another template of the set (its root, or a component on it), e.g. the template a pool copies.</summary>
internal sealed class TemplatePlan : ValuePlan
{
    public TemplatePlan(string template, string? component, int index, Type target)
    {
        Template = template;
        Component = component;
        Index = index;
        Target = target;
    }

    public string Template { get; }

    public string? Component { get; }

    public int Index { get; }

    public Type Target { get; }

    public override object? Build(BuildScope scope)
    {
        var root = scope.Set.BuildTemplate(Template, scope.World);
        return root == null ? null : ObjectPathPlan.Pick(root, Target, Component, Index);
    }
}

internal sealed class GradientPlan : ValuePlan
{
    private readonly GradientMode _mode;
    private readonly GradientColorKey[] _colors;
    private readonly GradientAlphaKey[] _alphas;

    public GradientPlan(GradientMode mode, GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        _mode = mode;
        _colors = colors;
        _alphas = alphas;
    }

    public override object? Build(BuildScope scope) => new Gradient(_colors, _alphas, _mode);
}

internal sealed class CurvePlan : ValuePlan
{
    private readonly CurveKey[] _keys;
    private readonly Interpolation _interpolation;
    private readonly float _default;

    public CurvePlan(CurveKey[] keys, Interpolation interpolation, float defaultValue)
    {
        _keys = keys;
        _interpolation = interpolation;
        _default = defaultValue;
    }

    public override object? Build(BuildScope scope) => new FloatCurve(_keys) { Interpolation = _interpolation, DefaultValue = _default };
}
