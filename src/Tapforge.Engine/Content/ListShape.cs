/*
 * Handles JSON lists for arrays and List<T> by passing each element to the element's own shape,
 * for reading, writing, comparing and the schema. Reading yields a ListPlan made of the element
 * plans, not the list itself. One failed element fails the whole list, but the rest are still
 * visited so that their problems are reported as well.
 */
using System.Collections;

namespace Tapforge.Engine.Content;

/// <summary>An array or a List&lt;T&gt;: a JSON list of its element's shape.</summary>
internal sealed class ListShape : ValueShape
{
    public ListShape(Type type, Type element, ValueShape elementShape) : base(type)
    {
        Element = element;
        ElementShape = elementShape;
    }

    public Type Element { get; }

    public ValueShape ElementShape { get; }

    public override string Expected => "a list [...]";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        // Null is accepted and stays distinct from an empty list.
        if (item.Kind == JsonItemKind.Null) return ConstantPlan.Null;
        if (item.Kind != JsonItemKind.Array) return Wrong(item, path, reader);
        var plans = new ValuePlan[item.Items.Count];
        var ok = true;
        for (var i = 0; i < plans.Length; i++)
        {
            var p = ElementShape.Read(item.Items[i], path + "[" + i + "]", reader);
            // A failed element leaves a null slot in plans, which ListPlan never receives because
            // ok is then false.
            if (p == null) ok = false;
            else plans[i] = p;
        }
        return ok ? new ListPlan(Type, Element, plans) : null;
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        if (value == null) return JsonOut.Null;
        // Arrays and List<T> both implement the non-generic IList, so one loop serves both.
        var list = (IList)value;
        var a = new JsonOut.Array();
        var ok = true;
        for (var i = 0; i < list.Count; i++)
        {
            var v = ElementShape.Write(list[i], path + "[" + i + "]", writer);
            if (v == null) ok = false;
            else a.Add(v);
        }
        return ok ? a : null;
    }

    public override bool Same(object? a, object? b)
    {
        // With at least one side null, this is true only when both are.
        if (a == null || b == null) return a == b;
        var x = (IList)a;
        var y = (IList)b;
        // The counts must match before the loop, which indexes both lists by the length of the
        // first.
        if (x.Count != y.Count) return false;
        for (var i = 0; i < x.Count; i++)
        {
            if (!ElementShape.Same(x[i], y[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Allows null beside an array, as Read does.
    /// </summary>
    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("array")).Add(JsonOut.String("null"))).Add("items", ElementShape.Schema(schema));
}
