/*
 * Converts vectors, rotations and colours between JSON and engine values. Each shape's Read turns
 * a JsonItem into a plan or rejects it through Wrong or reader.Error, Write turns a value back
 * into JSON, and Schema describes the accepted form. The shapes made of floats leave list length,
 * number parsing and the finite check to Numbers, while Color32Shape parses whole bytes itself. No
 * shape keeps anything between calls, so their order does not matter. QuaternionShape.Exact stands
 * apart from the reading and writing: it searches for short Euler angles that give a rotation back
 * exactly.
 */
using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Content;

/// <summary>Vector2, Vector3 and Vector4: a list of 2, 3 or 4 numbers.</summary>
internal sealed class VectorShape : ValueShape
{
    private static readonly string[] Axes = { "x", "y", "z", "w" };
    /// <summary>
    /// Must agree with the type given to the constructor: Read picks the vector to build from this
    /// count, not from Type.
    /// </summary>
    private readonly int _n;

    public VectorShape(Type type, int n) : base(type) => _n = n;

    /// <summary>
    /// Takes the first _n axis names, so a count of 2 gives "a list of 2 numbers [x, y]".
    /// </summary>
    public override string Expected => "a list of " + _n + " numbers [" + string.Join(", ", Axes[.._n]) + "]";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        // The count is both minimum and maximum, so a list that is too short is refused rather
        // than filled up with zeros.
        if (!Numbers.TryRead(item, _n, _n, out var v)) return Wrong(item, path, reader);
        // The cast in the last arm gives the three arms object as their common type, so each
        // vector is boxed as what it is.
        return new ConstantPlan(_n switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
        });
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        var v = value switch
        {
            Vector2 a => new[] { a.X, a.Y },
            Vector3 b => new[] { b.X, b.Y, b.Z },
            Vector4 c => new[] { c.X, c.Y, c.Z, c.W },
            _ => System.Array.Empty<float>(),
        };
        return Numbers.Write(v, path, writer);
    }

    public override JsonOut Schema(SchemaBuilder schema) => Numbers.Schema(_n, _n, Expected);
}

/// <summary>A rotation: [x, y, z] Euler angles in degrees, or a quaternion [x, y, z, w] (what the writer gives, exact).</summary>
internal sealed class QuaternionShape : ValueShape
{
    public QuaternionShape() : base(typeof(Quaternion))
    {
    }

    public override string Expected => "a rotation: [x, y, z] in degrees, or a quaternion [x, y, z, w]";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (!Numbers.TryRead(item, 3, 4, out var v)) return Wrong(item, path, reader);
        // The count picks the form: three numbers are Euler degrees, four are the quaternion's own
        // parts, kept as given without normalising.
        if (v.Length == 3) return new ConstantPlan(MathX.FromEuler(v[0], v[1], v[2]));
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // The squared length is tested, so 1e-12 stands for a length of 0.000001. Anything shorter
        // has no usable direction, and normalising it would divide by almost nothing.
        return q.LengthSquared() < 1e-12f ? Wrong(item, path, reader, "a quaternion of length 0 is no rotation") : new ConstantPlan(q);
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        var q = (Quaternion)value!;
        // Four numbers even for simple angles, because a trip through Euler degrees could change
        // the last bits.
        return Numbers.Write(new[] { q.X, q.Y, q.Z, q.W }, path, writer);
    }

    public override JsonOut Schema(SchemaBuilder schema) => Numbers.Schema(3, 4, Expected);

    /// <summary>
    /// The shortest form of <paramref name="q"/> that a transform set from it holds bit for bit:
    /// Euler degrees (rounded when the rounding changes nothing), else the quaternion itself.
    /// </summary>
    public static float[] Exact(Quaternion q)
    {
        var e = MathX.ToEuler(q);
        // Fewest decimals first, so the first match is also the shortest; at most 8 roundings
        // times 8 turn choices are tried.
        for (var digits = 0; digits <= 7; digits++)
        {
            // Each angle as read (0 to 360) or one turn down: code often says -45 where 315 is read back.
            for (var turns = 0; turns < 8; turns++)
            {
                // The bits of turns choose which angles go down by 360: bit 1 for x, 2 for y, 4
                // for z. With turns = 5, (315, 10, 270) is tried as (-45, 10, -90).
                var x = Round(e.X - ((turns & 1) != 0 ? 360f : 0f), digits);
                var y = Round(e.Y - ((turns & 2) != 0 ? 360f : 0f), digits);
                var z = Round(e.Z - ((turns & 4) != 0 ? 360f : 0f), digits);
                // Compared without tolerance after the trip back through FromEuler. A rotation
                // that no rounded candidate reproduces, such as one clearly not of unit length,
                // ends up as its four parts below.
                if (Quaternion.Normalize(MathX.FromEuler(x, y, z)) == q) return new[] { x, y, z };
            }
        }
        return new[] { q.X, q.Y, q.Z, q.W };
    }

    private static float Round(float degrees, int digits)
    {
        var r = (float)Math.Round(degrees, digits);
        // Negative zero equals 0f, so this turns it into plain zero: -0.2 rounded to no decimals
        // would otherwise stay -0.
        return r == 0f ? 0f : r;
    }
}

/// <summary>
/// A colour: [r, g, b] or [r, g, b, a] from 0 to 1 (above 1 glows), "#rrggbb" or "#rrggbbaa", or
/// the name of a colour in the looks.
/// </summary>
internal sealed class ColorShape : ValueShape
{
    public ColorShape() : base(typeof(Color))
    {
    }

    public override string Expected => "a colour: [r, g, b] or [r, g, b, a] from 0 to 1, \"#rrggbb\", or the name of a colour";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind == JsonItemKind.String)
        {
            if (item.Text.StartsWith('#'))
            {
                return TryHex(item.Text, out var c) ? new ConstantPlan(c) : Wrong(item, path, reader, "hex colours have 6 or 8 digits");
            }
            // The name is checked now, so the error can point at this item, but the plan carries
            // only the name and not the colour.
            if (!reader.HasResource(typeof(Color), item.Text, out var hint))
            {
                reader.Error(item, path, "no colour named \"" + item.Text + "\"" + hint);
                return null;
            }
            return new ResourcePlan(typeof(Color), item.Text);
        }
        if (!Numbers.TryRead(item, 3, 4, out var v)) return Wrong(item, path, reader);
        // Only finiteness is checked, so parts above 1 pass through unchanged; a missing alpha
        // means opaque.
        return new ConstantPlan(new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f));
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        var c = (Color)value!;
        // An alpha of exactly 1 is left out, which Read fills in again.
        return Numbers.Write(c.A == 1f ? new[] { c.R, c.G, c.B } : new[] { c.R, c.G, c.B, c.A }, path, writer);
    }

    /// <summary>
    /// The text branch allows any string: whether it is good hex or a known name is found out only
    /// in Read.
    /// </summary>
    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("description", JsonOut.String(Expected))
            .Add("anyOf", new JsonOut.Array().Add(Numbers.Schema(3, 4, null)).Add(new JsonOut.Object().Add("type", JsonOut.String("string"))));

    private static bool TryHex(string text, out Color c)
    {
        c = default;
        var hex = text[1..];
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha byte, so both lengths unpack alike below: "#ff8000"
        // becomes 0xFF8000FF, giving 1, 128/255, 0 and 1.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        c = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>
/// Keeps colour parts as whole bytes, so a value is written and read back without passing through
/// floats.
/// </summary>
internal sealed class Color32Shape : ValueShape
{
    public Color32Shape() : base(typeof(Color32))
    {
    }

    public override string Expected => "a colour of bytes: [r, g, b] or [r, g, b, a] from 0 to 255";

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        if (item.Kind != JsonItemKind.Array || item.Items.Count is not (3 or 4)) return Wrong(item, path, reader);
        var b = new byte[4];
        // Set before the loop, which overwrites it only when the list has a fourth number.
        b[3] = 255;
        for (var i = 0; i < item.Items.Count; i++)
        {
            var x = item.Items[i];
            // NumberStyles.None allows digits only and byte sets the range, so 256, -1, 1.0 and
            // 1e2 are all refused instead of being rounded or clamped.
            if (x.Kind != JsonItemKind.Number || !byte.TryParse(x.Text, NumberStyles.None, CultureInfo.InvariantCulture, out b[i])) return Wrong(item, path, reader);
        }
        return new ConstantPlan(new Color32(b[0], b[1], b[2], b[3]));
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        var c = (Color32)value!;
        var a = new JsonOut.Array().Add(JsonOut.Integer(c.R)).Add(JsonOut.Integer(c.G)).Add(JsonOut.Integer(c.B));
        if (c.A != 255) a.Add(JsonOut.Integer(c.A));
        return a;
    }

    public override JsonOut Schema(SchemaBuilder schema) =>
        new JsonOut.Object().Add("type", JsonOut.String("array")).Add("minItems", JsonOut.Integer(3)).Add("maxItems", JsonOut.Integer(4))
            .Add("items", new JsonOut.Object().Add("type", JsonOut.String("integer")).Add("minimum", JsonOut.Integer(0)).Add("maximum", JsonOut.Integer(255)));
}

/// <summary>Lists of numbers, shared by the vector, rotation and colour shapes.</summary>
internal static class Numbers
{
    /// <summary>
    /// Reads between min and max finite numbers, both ends included. Use values only when the
    /// result is true: after a bad item the array is already made and partly filled.
    /// </summary>
    public static bool TryRead(JsonItem item, int min, int max, out float[] values)
    {
        values = System.Array.Empty<float>();
        if (item.Kind != JsonItemKind.Array || item.Items.Count < min || item.Items.Count > max) return false;
        values = new float[item.Items.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var x = item.Items[i];
            if (x.Kind != JsonItemKind.Number) return false;
            values[i] = float.Parse(x.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // A number too large for a float, such as 1e39, parses to infinity and is stopped
            // here.
            if (!float.IsFinite(values[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Gives null after reporting a gap at path when a number is NaN or infinite; one such number
    /// drops the whole list, since a shorter one would mean something else.
    /// </summary>
    public static JsonOut? Write(float[] values, string path, ValueWriter writer)
    {
        var a = new JsonOut.Array();
        foreach (var v in values)
        {
            if (!float.IsFinite(v))
            {
                writer.Gap(path, "holds " + v.ToString(CultureInfo.InvariantCulture) + ", which JSON cannot write");
                return null;
            }
            a.Add(JsonOut.Number(v));
        }
        return a;
    }

    /// <summary>
    /// The limits should be those passed to TryRead, so that the schema and the reader accept the
    /// same lengths. A null description is left out, as for the list inside the colour schema,
    /// whose outer object already has it.
    /// </summary>
    public static JsonOut Schema(int min, int max, string? description)
    {
        var o = new JsonOut.Object().Add("type", JsonOut.String("array")).Add("minItems", JsonOut.Integer(min)).Add("maxItems", JsonOut.Integer(max))
            .Add("items", new JsonOut.Object().Add("type", JsonOut.String("number")));
        if (description != null) o.Add("description", JsonOut.String(description));
        return o;
    }
}
