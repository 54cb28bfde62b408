/*
 * Holds a tree of JSON values and prints it as indented text. Literals carry finished JSON text,
 * while Object and Array are filled through Add. Print() starts at indent 0, and each container
 * first asks Inline for a one-line form within a budget of characters. A null answer makes it
 * print one member or item per line, and each child then makes the same choice at a deeper indent.
 */
using System.Globalization;
using System.Text;

namespace Tapforge.Engine.Content;

/// <summary>
/// JSON to print, built by the writer and the schema: objects keep their member order, and the
/// printer keeps short values (vectors, small components) on one line so files read as layout.
/// </summary>
internal abstract class JsonOut
{
    /// <summary>
    /// One instance is shared by all users, which works because a Literal can't change after it is
    /// made.
    /// </summary>
    public static JsonOut Null { get; } = new Literal("null");

    public static JsonOut True { get; } = new Literal("true");

    public static JsonOut False { get; } = new Literal("false");

    public static JsonOut Bool(bool value) => value ? True : False;

    public static JsonOut String(string value) => new Literal(Quote(value));

    /// <summary>
    /// "R" gives text that parses back to the same value, and the invariant culture keeps the
    /// decimal point a dot. The float overload matters: 0.1f prints as 0.1, but widened to double
    /// it would print as 0.10000000149011612.
    /// </summary>
    public static JsonOut Number(float value) => new Literal(value.ToString("R", CultureInfo.InvariantCulture));

    public static JsonOut Number(double value) => new Literal(value.ToString("R", CultureInfo.InvariantCulture));

    public static JsonOut Integer(long value) => new Literal(value.ToString(CultureInfo.InvariantCulture));

    public static JsonOut Integer(ulong value) => new Literal(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Returns the text with its surrounding quotes. Characters from 0x20 up, other than the quote
    /// and the backslash, pass through unescaped, including non-ASCII ones.
    /// </summary>
    public static string Quote(string s)
    {
        var b = new StringBuilder(s.Length + 2);
        b.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (ch < 0x20) b.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(ch);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    public string Print()
    {
        var b = new StringBuilder();
        Print(b, 0);
        b.Append('\n');
        return b.ToString();
    }

    /// <summary>
    /// Appends at the current position: the caller has already written the indentation and any
    /// name. The indent is used for the lines that follow and for the closing bracket.
    /// </summary>
    protected abstract void Print(StringBuilder b, int indent);

    /// <summary>This value on one line, or null when it is too long or too deep for one.</summary>
    protected abstract string? Inline(int budget);

    public sealed class Literal : JsonOut
    {
        /// <summary>
        /// The text is printed exactly as given, so it must already be valid JSON; strings have to
        /// go through Quote first.
        /// </summary>
        public Literal(string text) => Text = text;

        public string Text { get; }

        protected override void Print(StringBuilder b, int indent) => b.Append(Text);

        protected override string? Inline(int budget) => Text.Length <= budget ? Text : null;
    }

    public sealed class Object : JsonOut
    {
        public List<KeyValuePair<string, JsonOut>> Members { get; } = new();

        public int Count => Members.Count;

        /// <summary>
        /// Changes this object and returns it for chaining. Names are not checked, so adding one
        /// twice prints it twice.
        /// </summary>
        public Object Add(string name, JsonOut value)
        {
            Members.Add(new(name, value));
            return this;
        }

        protected override void Print(StringBuilder b, int indent)
        {
            // The budget shrinks with the indent: 106 characters at indent 4. A name before the
            // value and a comma after it are not counted.
            var one = Inline(LineWidth - indent);
            if (one != null)
            {
                b.Append(one);
                return;
            }
            b.Append("{\n");
            for (var i = 0; i < Members.Count; i++)
            {
                b.Append(' ', indent + 2).Append(Quote(Members[i].Key)).Append(": ");
                Members[i].Value.Print(b, indent + 2);
                if (i < Members.Count - 1) b.Append(',');
                b.Append('\n');
            }
            b.Append(' ', indent).Append('}');
        }

        protected override string? Inline(int budget)
        {
            if (Members.Count == 0) return "{}";
            var b = new StringBuilder("{ ");
            for (var i = 0; i < Members.Count; i++)
            {
                // Objects and lists of objects inside get lines of their own.
                if (Members[i].Value is Object { Count: > 0 } || Members[i].Value is Array a && !a.IsFlat) return null;
                // The child gets what is left before its own name is added, so the length is
                // checked again once name and value are in.
                var v = Members[i].Value.Inline(budget - b.Length);
                if (v == null) return null;
                if (i > 0) b.Append(", ");
                b.Append(Quote(Members[i].Key)).Append(": ").Append(v);
                if (b.Length > budget) return null;
            }
            b.Append(" }");
            // The closing brace counts too. { "X": 1 } takes 10 characters: with a budget of 9 the
            // loop passes at 8, and this test then refuses it.
            return b.Length <= budget ? b.ToString() : null;
        }
    }

    public sealed class Array : JsonOut
    {
        public List<JsonOut> Items { get; } = new();

        public Array Add(JsonOut item)
        {
            Items.Add(item);
            return this;
        }

        /// <summary>Only literals and flat lists: such a list is printed on one line however long.</summary>
        public bool IsFlat
        {
            get
            {
                foreach (var i in Items)
                {
                    // An empty list is flat, but an object inside makes the list not flat, even an
                    // empty object.
                    if (i is not Literal && !(i is Array a && a.IsFlat)) return false;
                }
                return true;
            }
        }

        protected override void Print(StringBuilder b, int indent)
        {
            // A flat list can't run out of budget here. Inside an object that is trying to fit on
            // one line it still gets the limited budget, so a long one breaks up the object and
            // then prints whole on its own line.
            var one = IsFlat ? Inline(int.MaxValue) : Inline(LineWidth - indent);
            if (one != null)
            {
                b.Append(one);
                return;
            }
            b.Append("[\n");
            for (var i = 0; i < Items.Count; i++)
            {
                b.Append(' ', indent + 2);
                Items[i].Print(b, indent + 2);
                if (i < Items.Count - 1) b.Append(',');
                b.Append('\n');
            }
            b.Append(' ', indent).Append(']');
        }

        protected override string? Inline(int budget)
        {
            if (Items.Count == 0) return "[]";
            // Several items that aren't all flat get a line each, but a single one may stay
            // inline: [{ "Time": 0 }] prints on one line.
            if (!IsFlat && Items.Count > 1) return null;
            var b = new StringBuilder("[");
            for (var i = 0; i < Items.Count; i++)
            {
                var v = Items[i].Inline(budget - b.Length);
                if (v == null) return null;
                if (i > 0) b.Append(", ");
                b.Append(v);
                if (b.Length > budget) return null;
            }
            b.Append(']');
            return b.Length <= budget ? b.ToString() : null;
        }
    }

    private const int LineWidth = 110;
}
