/*
 * Converts gradients and float curves between their JSON form and runtime values, checks two of
 * them for equality and describes their schema. The base class picks the route: JSON null gives a
 * null constant, a string gives a plan that refers to a named resource, and an object goes to the
 * subclass's ReadInline. Writing mirrors this, with a name preferred over the inline form. Both
 * subclasses read members through GradientShape.Constant, so inline values are built during
 * reading. The defaults that ReadInline starts from must match those WriteInline leaves out.
 */
using Tapforge.Engine.Animation;
using Tapforge.Engine.Particles;

namespace Tapforge.Engine.Content;

/// <summary>A value written inline as an object of its keys, or by the name of one in the looks or the code's registry.</summary>
internal abstract class NamedOrInlineShape : ValueShape
{
    protected NamedOrInlineShape(Type type, ContentTypes types) : base(type) => Types = types;

    protected ContentTypes Types { get; }

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        switch (item.Kind)
        {
            case JsonItemKind.Null:
                // A JSON null is a successful read whose value is null. Returning a bare null from
                // this method instead means that the read failed.
                return ConstantPlan.Null;
            case JsonItemKind.String:
                // The name is checked here, but the plan keeps only the type and the name, not the
                // value itself. When the lookup fails, its hint is added to the end of the error
                // message.
                if (reader.HasResource(Type, item.Text, out var hint)) return new ResourcePlan(Type, item.Text);
                reader.Error(item, path, "no " + ResourceShape.Kind(Type) + " named \"" + item.Text + "\"" + hint);
                return null;
            case JsonItemKind.Object:
                return ReadInline(item, path, reader);
            default:
                return Wrong(item, path, reader);
        }
    }

    /// <summary>
    /// Called only for JSON objects. Returns null when any member is bad, after the others have
    /// been read too.
    /// </summary>
    internal abstract ValuePlan? ReadInline(JsonItem item, string path, ValueReader reader);

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        if (value == null) return JsonOut.Null;
        // A value the writer knows by name is written as that name, so a reference stays a
        // reference instead of becoming a copy of its keys.
        var name = writer.NameOf(value);
        return name != null ? JsonOut.String(name) : WriteInline(value, path, writer);
    }

    /// <summary>
    /// Called only for a non-null value that has no name. A null result means a part of it could
    /// not be written.
    /// </summary>
    internal abstract JsonOut? WriteInline(object value, string path, ValueWriter writer);

    /// <summary>The schema: a name, or an object of <paramref name="properties"/>.</summary>
    protected JsonOut Schema(SchemaBuilder schema, string definition, JsonOut.Object properties) => schema.Define(definition, () =>
        new JsonOut.Object().Add("description", JsonOut.String(Expected)).Add("anyOf", new JsonOut.Array()
            .Add(new JsonOut.Object().Add("type", JsonOut.String("string")))
            .Add(new JsonOut.Object().Add("type", JsonOut.String("object")).Add("additionalProperties", JsonOut.False).Add("properties", properties))), nullable: true);
}

/// <summary>
/// A gradient, written inline ({ "Mode": "Blend", "ColorKeys": [{ "Color": [1, 0, 0], "Time": 0 }],
/// "AlphaKeys": [...] }) or by the name of one in the looks or the code's registry.
/// </summary>
internal sealed class GradientShape : NamedOrInlineShape
{
    public GradientShape(ContentTypes types) : base(typeof(Gradient), types)
    {
    }

    public override string Expected => "a gradient { \"ColorKeys\": [...], \"AlphaKeys\": [...], \"Mode\": ... } or the name of one";

    internal override ValuePlan? ReadInline(JsonItem item, string path, ValueReader reader)
    {
        // These starting values stand for members missing from the JSON. Mode must stay equal to
        // the value WriteInline omits, or a gradient written without it would read back
        // differently.
        var mode = GradientMode.Blend;
        var colors = System.Array.Empty<GradientColorKey>();
        var alphas = System.Array.Empty<GradientAlphaKey>();
        var ok = true;
        foreach (var m in item.Members)
        {
            var at = path + "." + m.Name;
            switch (m.Name)
            {
                case "Mode":
                    // The &= operator evaluates its right side even when ok is already false, so
                    // one read reports the problems of every member and not just the first.
                    ok &= Constant(Types.ShapeOf(typeof(GradientMode)), m.Value, at, reader, ref mode);
                    break;
                case "ColorKeys":
                    ok &= Constant(Types.ShapeOf(typeof(GradientColorKey[])), m.Value, at, reader, ref colors);
                    break;
                case "AlphaKeys":
                    ok &= Constant(Types.ShapeOf(typeof(GradientAlphaKey[])), m.Value, at, reader, ref alphas);
                    break;
                default:
                    reader.Error(m.Value, at, "unknown field \"" + m.Name + "\" of a gradient (fields: Mode, ColorKeys, AlphaKeys)");
                    ok = false;
                    break;
            }
        }
        // The fallbacks to an empty array cover a list written as JSON null: ListShape accepts
        // that as a null constant, which Constant then stores over the initial empty array.
        return ok ? new GradientPlan(mode, colors ?? System.Array.Empty<GradientColorKey>(), alphas ?? System.Array.Empty<GradientAlphaKey>()) : null;
    }

    /// <summary>Keys hold only numbers and colours given as numbers, so they are made once, when read.</summary>
    internal static bool Constant<T>(ValueShape shape, JsonItem item, string path, ValueReader reader, ref T value)
    {
        var plan = shape.Read(item, path, reader);
        // On failure the caller's variable keeps its earlier value. The false result is what stops
        // the caller from building a plan with it.
        if (plan == null) return false;
        // An element may read well and still give a plan that depends on a named resource. Such a
        // plan can't be built yet, so it is turned into an error here.
        if (!plan.IsConstant)
        {
            reader.Error(item, path, "key colours are given as numbers here, not by name");
            return false;
        }
        // Build gets null for its argument, which is acceptable only because the check above let
        // through constant plans alone. Keep that check first.
        value = (T)plan.Build(null!)!;
        return true;
    }

    internal override JsonOut? WriteInline(object value, string path, ValueWriter writer)
    {
        var g = (Gradient)value;
        var o = new JsonOut.Object();
        // Blend is the value ReadInline assumes, so leaving it out loses nothing.
        if (g.Mode != GradientMode.Blend) o.Add("Mode", JsonOut.String(g.Mode.ToString()));
        var colors = Types.ShapeOf(typeof(GradientColorKey[])).Write(g.ColorKeys, path + ".ColorKeys", writer);
        var alphas = Types.ShapeOf(typeof(GradientAlphaKey[])).Write(g.AlphaKeys, path + ".AlphaKeys", writer);
        // Tested after both lists were written, so that problems in the alpha keys are reported
        // even when the colour keys have failed.
        if (colors == null || alphas == null) return null;
        // Empty lists are left out and read back as empty arrays. A Blend gradient with no keys is
        // therefore written as {}.
        if (g.ColorKeys.Length > 0) o.Add("ColorKeys", colors);
        if (g.AlphaKeys.Length > 0) o.Add("AlphaKeys", alphas);
        return o;
    }

    /// <summary>
    /// Compares by content: the same mode and equal keys in the same order. Two gradients with the
    /// same keys in a different order count as different.
    /// </summary>
    public override bool Same(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is not Gradient x || b is not Gradient y) return false;
        return x.Mode == y.Mode && x.ColorKeys.SequenceEqual(y.ColorKeys) && x.AlphaKeys.SequenceEqual(y.AlphaKeys);
    }

    /// <summary>
    /// The names here must match the cases in ReadInline, since the schema forbids additional
    /// properties. A member added to only one of the two would be refused by the other.
    /// </summary>
    public override JsonOut Schema(SchemaBuilder schema) => Schema(schema, "gradient", new JsonOut.Object()
        .Add("Mode", Types.ShapeOf(typeof(GradientMode)).Schema(schema))
        .Add("ColorKeys", Types.ShapeOf(typeof(GradientColorKey[])).Schema(schema))
        .Add("AlphaKeys", Types.ShapeOf(typeof(GradientAlphaKey[])).Schema(schema)));
}

/// <summary>A float curve, inline ({ "Keys": [{ "Time": 0, "Value": 1 }], "Interpolation": "Smooth" }) or by name.</summary>
internal sealed class CurveShape : NamedOrInlineShape
{
    public CurveShape(ContentTypes types) : base(typeof(FloatCurve), types)
    {
    }

    public override string Expected => "a curve { \"Keys\": [{ \"Time\": 0, \"Value\": 1 }], \"Interpolation\": ..., \"DefaultValue\": ... } or the name of one";

    internal override ValuePlan? ReadInline(JsonItem item, string path, ValueReader reader)
    {
        // A curve with no members at all is valid: no keys, Linear and a default value of 1.
        // WriteInline compares against the same Linear and 1, so change them together.
        var keys = System.Array.Empty<CurveKey>();
        var interpolation = Interpolation.Linear;
        var defaultValue = 1f;
        var ok = true;
        foreach (var m in item.Members)
        {
            var at = path + "." + m.Name;
            switch (m.Name)
            {
                case "Keys":
                    ok &= GradientShape.Constant(Types.ShapeOf(typeof(CurveKey[])), m.Value, at, reader, ref keys);
                    break;
                case "Interpolation":
                    ok &= GradientShape.Constant(Types.ShapeOf(typeof(Interpolation)), m.Value, at, reader, ref interpolation);
                    break;
                case "DefaultValue":
                    ok &= GradientShape.Constant(Types.ShapeOf(typeof(float)), m.Value, at, reader, ref defaultValue);
                    break;
                default:
                    reader.Error(m.Value, at, "unknown field \"" + m.Name + "\" of a curve (fields: Keys, Interpolation, DefaultValue)");
                    ok = false;
                    break;
            }
        }
        // As with gradients, a key list given as JSON null becomes an empty array.
        return ok ? new CurvePlan(keys ?? System.Array.Empty<CurveKey>(), interpolation, defaultValue) : null;
    }

    internal override JsonOut? WriteInline(object value, string path, ValueWriter writer)
    {
        var c = (FloatCurve)value;
        // The keys are copied into an array because the shape asked for is that of CurveKey[].
        var keys = Types.ShapeOf(typeof(CurveKey[])).Write(c.Keys.ToArray(), path + ".Keys", writer);
        if (keys == null) return null;
        // Keys is written even when empty, unlike a gradient's lists, so an otherwise default
        // curve without keys gives { "Keys": [] }.
        var o = new JsonOut.Object().Add("Keys", keys);
        if (c.Interpolation != Interpolation.Linear) o.Add("Interpolation", JsonOut.String(c.Interpolation.ToString()));
        // A curve with a default value of 1 omits the member, and one with 0 writes
        // "DefaultValue": 0.
        if (c.DefaultValue != 1f) o.Add("DefaultValue", JsonOut.Number(c.DefaultValue));
        return o;
    }

    public override bool Same(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is not FloatCurve x || b is not FloatCurve y) return false;
        // Equals is used for the float because, unlike ==, it treats NaN as equal to itself.
        return x.Interpolation == y.Interpolation && x.DefaultValue.Equals(y.DefaultValue) && x.Keys.SequenceEqual(y.Keys);
    }

    /// <summary>
    /// Keep these names in step with the cases in ReadInline and with its list of known fields in
    /// the error text.
    /// </summary>
    public override JsonOut Schema(SchemaBuilder schema) => Schema(schema, "curve", new JsonOut.Object()
        .Add("Keys", Types.ShapeOf(typeof(CurveKey[])).Schema(schema))
        .Add("Interpolation", Types.ShapeOf(typeof(Interpolation)).Schema(schema))
        .Add("DefaultValue", new JsonOut.Object().Add("type", JsonOut.String("number"))));
}
