using Tapforge.Engine.Animation;
using Tapforge.Engine.Particles;

namespace Tapforge.Engine.Content;

/// <summary>
/// A gradient, written inline ({ "Mode": "Blend", "ColorKeys": [{ "Color": [1, 0, 0], "Time": 0 }],
/// "AlphaKeys": [...] }) or by the name of one in the looks or the code's registry.
/// </summary>
internal sealed class GradientShape : ValueShape
{
    private readonly ContentTypes _types;

    public GradientShape(ContentTypes types) : base(typeof(Gradient)) => _types = types;

    public override string Expected => "a gradient { \"ColorKeys\": [...], \"AlphaKeys\": [...], \"Mode\": ... } or the name of one";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        switch (item.Kind)
        {
            case JsonItemKind.Null:
                return ConstantPlan.Null;
            case JsonItemKind.String:
                if (reader.HasResource(typeof(Gradient), item.Text, out var hint)) return new ResourcePlan(typeof(Gradient), item.Text);
                reader.Error(item, path, "no gradient named \"" + item.Text + "\"" + hint);
                return null;
            case JsonItemKind.Object:
                return ReadInline(item, path, reader);
            default:
                return Wrong(item, path, reader);
        }
    }

    internal ValuePlan? ReadInline(JsonItem item, string path, ValueReader reader)
    {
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
                    ok &= Constant(_types.ShapeOf(typeof(GradientMode)), m.Value, at, reader, ref mode);
                    break;
                case "ColorKeys":
                    ok &= Constant(_types.ShapeOf(typeof(GradientColorKey[])), m.Value, at, reader, ref colors);
                    break;
                case "AlphaKeys":
                    ok &= Constant(_types.ShapeOf(typeof(GradientAlphaKey[])), m.Value, at, reader, ref alphas);
                    break;
                default:
                    reader.Error(m.Value, at, "unknown field \"" + m.Name + "\" of a gradient (fields: Mode, ColorKeys, AlphaKeys)");
                    ok = false;
                    break;
            }
        }
        return ok ? new GradientPlan(mode, colors ?? System.Array.Empty<GradientColorKey>(), alphas ?? System.Array.Empty<GradientAlphaKey>()) : null;
    }

    /// <summary>Keys hold only numbers and colours given as numbers, so they are made once, when read.</summary>
    internal static bool Constant<T>(ValueShape shape, JsonItem item, string path, ValueReader reader, ref T value)
    {
        var plan = shape.Read(item, path, reader);
        if (plan == null) return false;
        if (!plan.IsConstant)
        {
            reader.Error(item, path, "key colours are given as numbers here, not by name");
            return false;
        }
        value = (T)plan.Build(null!)!;
        return true;
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        if (value == null) return JsonOut.Null;
        var name = writer.NameOf(value);
        if (name != null) return JsonOut.String(name);
        return WriteInline((Gradient)value, path, writer);
    }

    internal JsonOut? WriteInline(Gradient g, string path, ValueWriter writer)
    {
        var o = new JsonOut.Object();
        if (g.Mode != GradientMode.Blend) o.Add("Mode", JsonOut.String(g.Mode.ToString()));
        var colors = _types.ShapeOf(typeof(GradientColorKey[])).Write(g.ColorKeys, path + ".ColorKeys", writer);
        var alphas = _types.ShapeOf(typeof(GradientAlphaKey[])).Write(g.AlphaKeys, path + ".AlphaKeys", writer);
        if (colors == null || alphas == null) return null;
        if (g.ColorKeys.Length > 0) o.Add("ColorKeys", colors);
        if (g.AlphaKeys.Length > 0) o.Add("AlphaKeys", alphas);
        return o;
    }

    public override bool Same(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is not Gradient x || b is not Gradient y) return false;
        return x.Mode == y.Mode && x.ColorKeys.SequenceEqual(y.ColorKeys) && x.AlphaKeys.SequenceEqual(y.AlphaKeys);
    }

    public override JsonOut Schema(SchemaBuilder schema) => schema.Define("gradient", () =>
        new JsonOut.Object().Add("description", JsonOut.String(Expected)).Add("anyOf", new JsonOut.Array()
            .Add(new JsonOut.Object().Add("type", JsonOut.String("string")))
            .Add(new JsonOut.Object().Add("type", JsonOut.String("object")).Add("additionalProperties", JsonOut.False).Add("properties", new JsonOut.Object()
                .Add("Mode", _types.ShapeOf(typeof(GradientMode)).Schema(schema))
                .Add("ColorKeys", _types.ShapeOf(typeof(GradientColorKey[])).Schema(schema))
                .Add("AlphaKeys", _types.ShapeOf(typeof(GradientAlphaKey[])).Schema(schema))))), nullable: true);
}

/// <summary>A float curve, inline ({ "Keys": [{ "Time": 0, "Value": 1 }], "Interpolation": "Smooth" }) or by name.</summary>
internal sealed class CurveShape : ValueShape
{
    private readonly ContentTypes _types;

    public CurveShape(ContentTypes types) : base(typeof(FloatCurve)) => _types = types;

    public override string Expected => "a curve { \"Keys\": [{ \"Time\": 0, \"Value\": 1 }], \"Interpolation\": ..., \"DefaultValue\": ... } or the name of one";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        switch (item.Kind)
        {
            case JsonItemKind.Null:
                return ConstantPlan.Null;
            case JsonItemKind.String:
                if (reader.HasResource(typeof(FloatCurve), item.Text, out var hint)) return new ResourcePlan(typeof(FloatCurve), item.Text);
                reader.Error(item, path, "no curve named \"" + item.Text + "\"" + hint);
                return null;
            case JsonItemKind.Object:
                return ReadInline(item, path, reader);
            default:
                return Wrong(item, path, reader);
        }
    }

    internal ValuePlan? ReadInline(JsonItem item, string path, ValueReader reader)
    {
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
                    ok &= GradientShape.Constant(_types.ShapeOf(typeof(CurveKey[])), m.Value, at, reader, ref keys);
                    break;
                case "Interpolation":
                    ok &= GradientShape.Constant(_types.ShapeOf(typeof(Interpolation)), m.Value, at, reader, ref interpolation);
                    break;
                case "DefaultValue":
                    ok &= GradientShape.Constant(_types.ShapeOf(typeof(float)), m.Value, at, reader, ref defaultValue);
                    break;
                default:
                    reader.Error(m.Value, at, "unknown field \"" + m.Name + "\" of a curve (fields: Keys, Interpolation, DefaultValue)");
                    ok = false;
                    break;
            }
        }
        return ok ? new CurvePlan(keys ?? System.Array.Empty<CurveKey>(), interpolation, defaultValue) : null;
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        if (value == null) return JsonOut.Null;
        var name = writer.NameOf(value);
        if (name != null) return JsonOut.String(name);
        return WriteInline((FloatCurve)value, path, writer);
    }

    internal JsonOut? WriteInline(FloatCurve c, string path, ValueWriter writer)
    {
        var o = new JsonOut.Object();
        var keys = _types.ShapeOf(typeof(CurveKey[])).Write(c.Keys.ToArray(), path + ".Keys", writer);
        if (keys == null) return null;
        o.Add("Keys", keys);
        if (c.Interpolation != Interpolation.Linear) o.Add("Interpolation", JsonOut.String(c.Interpolation.ToString()));
        if (c.DefaultValue != 1f) o.Add("DefaultValue", JsonOut.Number(c.DefaultValue));
        return o;
    }

    public override bool Same(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is not FloatCurve x || b is not FloatCurve y) return false;
        return x.Interpolation == y.Interpolation && x.DefaultValue.Equals(y.DefaultValue) && x.Keys.SequenceEqual(y.Keys);
    }

    public override JsonOut Schema(SchemaBuilder schema) => schema.Define("curve", () =>
        new JsonOut.Object().Add("description", JsonOut.String(Expected)).Add("anyOf", new JsonOut.Array()
            .Add(new JsonOut.Object().Add("type", JsonOut.String("string")))
            .Add(new JsonOut.Object().Add("type", JsonOut.String("object")).Add("additionalProperties", JsonOut.False).Add("properties", new JsonOut.Object()
                .Add("Keys", _types.ShapeOf(typeof(CurveKey[])).Schema(schema))
                .Add("Interpolation", _types.ShapeOf(typeof(Interpolation)).Schema(schema))
                .Add("DefaultValue", new JsonOut.Object().Add("type", JsonOut.String("number")))))), nullable: true);
}
