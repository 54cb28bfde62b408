/*
 * Turns single JSON values (flags, numbers, texts, enum names) into C# values and back, and
 * describes them for the schema. A Read checks the item's kind, then its value, and wraps the
 * result in a ConstantPlan; a bad item goes through Wrong, which reports it and gives null. Write
 * goes the other way and gives null after reporting a gap when a value has no JSON form. JSON null
 * is accepted by StringShape and by NullableShape, which puts null handling around another shape.
 */
using System.Globalization;

namespace Tapforge.Engine.Content;

internal sealed class BoolShape : ValueShape
{
    public BoolShape() : base(typeof(bool))
    {
    }

    public override string Expected => "true or false";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader) => item.Kind switch
    {
        JsonItemKind.True => Boxed.True,
        JsonItemKind.False => Boxed.False,
        _ => Wrong(item, path, reader),
    };

    /// <summary>
    /// The cast unboxes, so a null value throws here; NullableShape answers null itself before
    /// calling its inner shape.
    /// </summary>
    public override JsonOut? Write(object? value, string path, ValueWriter writer) => JsonOut.Bool((bool)value!);

    public override JsonOut Schema(SchemaBuilder schema) => new JsonOut.Object().Add("type", JsonOut.String("boolean"));

    /// <summary>
    /// A ConstantPlan cannot change, so all reads of true or false can share these two plans.
    /// </summary>
    private static class Boxed
    {
        public static readonly ConstantPlan True = new(true);
        public static readonly ConstantPlan False = new(false);
    }
}

internal sealed class IntegerShape : ValueShape
{
    /// <summary>
    /// Decimal holds every long and ulong exactly, so one comparison serves all integer widths;
    /// double would round near the ends of the 64-bit ranges.
    /// </summary>
    private readonly decimal _min;
    private readonly decimal _max;

    public IntegerShape(Type type, decimal min, decimal max) : base(type)
    {
        _min = min;
        _max = max;
    }

    public override string Expected => Type == typeof(int) || Type == typeof(long) ? "a whole number" : "a whole number from " + _min + " to " + _max;

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind != JsonItemKind.Number) return Wrong(item, path, reader);
        // The value counts, not the spelling: "2.0" and "1e3" pass as 2 and 1000, while "2.5"
        // fails. A number too big for decimal does not parse, so it is reported here, without the
        // range detail.
        if (!decimal.TryParse(item.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d != decimal.Truncate(d))
        {
            return Wrong(item, path, reader);
        }
        if (d < _min || d > _max) return Wrong(item, path, reader, "out of range: " + _min + " to " + _max);
        // The range test has to come first, because ChangeType throws when the number does not fit
        // Type. The result is boxed as exactly that type.
        return new ConstantPlan(Convert.ChangeType(d, Type, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A ulong above long.MaxValue would make Convert.ToInt64 throw, so ulong has its own branch.
    /// </summary>
    public override JsonOut? Write(object? value, string path, ValueWriter writer) =>
        value is ulong u ? JsonOut.Integer(u) : JsonOut.Integer(Convert.ToInt64(value, CultureInfo.InvariantCulture));

    public override JsonOut Schema(SchemaBuilder schema)
    {
        var o = new JsonOut.Object().Add("type", JsonOut.String("integer"));
        // A bound at or beyond long's own limits is left out: 0 to 255 writes both, the full long
        // range writes neither, and the full ulong range writes only the minimum 0.
        if (_min > long.MinValue) o.Add("minimum", JsonOut.Integer((long)_min));
        if (_max < long.MaxValue) o.Add("maximum", new JsonOut.Literal(_max.ToString(CultureInfo.InvariantCulture)));
        return o;
    }
}

internal sealed class NumberShape : ValueShape
{
    public NumberShape(Type type) : base(type)
    {
    }

    public override string Expected => "a number";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind != JsonItemKind.Number) return Wrong(item, path, reader);
        if (Type == typeof(float))
        {
            var f = float.Parse(item.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Parsing gives infinity rather than an exception for a number that is too large:
            // "1e39" is finite as a double but infinite as a float.
            return float.IsFinite(f) ? new ConstantPlan(f) : Wrong(item, path, reader, "too large for a float");
        }
        var d = double.Parse(item.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsFinite(d) ? new ConstantPlan(d) : Wrong(item, path, reader, "too large");
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // JSON has no form for NaN or the infinities, so they become a gap.
        if (!double.IsFinite(d))
        {
            writer.Gap(path, "holds " + d.ToString(CultureInfo.InvariantCulture) + ", which JSON cannot write");
            return null;
        }
        return value is float f ? JsonOut.Number(f) : JsonOut.Number(d);
    }

    public override JsonOut Schema(SchemaBuilder schema) => new JsonOut.Object().Add("type", JsonOut.String("number"));
}

internal sealed class StringShape : ValueShape
{
    public StringShape() : base(typeof(string))
    {
    }

    public override string Expected => "a text in quotes";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader) => item.Kind switch
    {
        JsonItemKind.String => new ConstantPlan(item.Text),
        JsonItemKind.Null => ConstantPlan.Null,
        _ => Wrong(item, path, reader),
    };

    public override JsonOut? Write(object? value, string path, ValueWriter writer) => value == null ? JsonOut.Null : JsonOut.String((string)value);

    public override JsonOut Schema(SchemaBuilder schema) => new JsonOut.Object().Add("type", new JsonOut.Array().Add(JsonOut.String("string")).Add(JsonOut.String("null")));
}

internal sealed class EnumShape : ValueShape
{
    private readonly string[] _names;
    private readonly bool _flags;

    public EnumShape(Type type) : base(type)
    {
        _names = Enum.GetNames(type);
        _flags = type.IsDefined(typeof(FlagsAttribute), false);
    }

    public override string Expected =>
        (_flags ? "names from " : "one of ") + string.Join(", ", _names.Length <= 16 ? _names : _names[..16]) + (_names.Length > 16 ? ", ..." : "") + (_flags ? " (several: \"A, B\")" : "");

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind != JsonItemKind.String) return Wrong(item, path, reader);
        // Every part must match a name exactly, case included. A trailing comma leaves an empty
        // part, which matches no name and fails the whole text.
        var parts = _flags ? item.Text.Split(',', StringSplitOptions.TrimEntries) : new[] { item.Text };
        foreach (var p in parts)
        {
            // Names only: Enum.Parse would take "3" as well, and a number says nothing to the reader.
            if (Array.IndexOf(_names, p) < 0) return Wrong(item, path, reader);
        }
        // Enum.Parse combines comma-separated names itself: with flags A = 1 and B = 2, "A, B"
        // gives 3.
        return new ConstantPlan(Enum.Parse(Type, item.Text));
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        // ToString gives digits when no name fits. With flags A = 1 and B = 2, 3 becomes "A, B"
        // and passes, but 4 becomes "4" and is a gap, as Read would refuse it.
        var text = value!.ToString()!;
        foreach (var p in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (Array.IndexOf(_names, p) < 0)
            {
                writer.Gap(path, "holds " + text + ", which has no name in " + Type.Name);
                return null;
            }
        }
        return JsonOut.String(text);
    }

    public override JsonOut Schema(SchemaBuilder schema)
    {
        // Flags may be combined, so a fixed list of single names would reject "A, B"; the names go
        // into the description instead.
        if (_flags) return new JsonOut.Object().Add("type", JsonOut.String("string")).Add("description", JsonOut.String(Expected));
        var e = new JsonOut.Array();
        foreach (var n in _names) e.Add(JsonOut.String(n));
        return new JsonOut.Object().Add("enum", e);
    }
}

internal sealed class NullableShape : ValueShape
{
    private readonly ValueShape _inner;

    public NullableShape(Type type, ValueShape inner) : base(type) => _inner = inner;

    public override string Expected => _inner.Expected + ", or null";

    /// <summary>
    /// Errors come from the inner shape, so their "expected" text lacks the ", or null" added
    /// above.
    /// </summary>
    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader) =>
        item.Kind == JsonItemKind.Null ? ConstantPlan.Null : _inner.Read(item, path, reader);

    public override JsonOut? Write(object? value, string path, ValueWriter writer) => value == null ? JsonOut.Null : _inner.Write(value, path, writer);

    /// <summary>
    /// If either side is null, they are the same only when both are, so the inner shape compares
    /// two real values.
    /// </summary>
    public override bool Same(object? a, object? b) => a == null || b == null ? a == b : _inner.Same(a, b);

    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("anyOf", new JsonOut.Array().Add(_inner.Schema(schema)).Add(new JsonOut.Object().Add("type", JsonOut.String("null"))));
}
