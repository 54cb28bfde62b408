namespace Tapforge.Engine.Content;

internal enum JsonItemKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>A JSON value with where it starts in its file (line and column from 1).</summary>
internal sealed class JsonItem
{
    private static readonly List<JsonItem> NoItems = new();
    private static readonly List<JsonMember> NoMembers = new();

    public JsonItem(JsonItemKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public JsonItemKind Kind { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The string's value, or a number's text as written.</summary>
    public string Text { get; init; } = "";

    public List<JsonItem> Items { get; init; } = NoItems;

    public List<JsonMember> Members { get; init; } = NoMembers;

    public JsonItem? this[string name]
    {
        get
        {
            foreach (var m in Members)
            {
                if (m.Name == name) return m.Value;
            }
            return null;
        }
    }

    /// <summary>How the value reads in a message: "fast" (quoted), 12, true, null, a list, an object.</summary>
    public string Describe() => Kind switch
    {
        JsonItemKind.String => "\"" + Shorten(Text) + "\"",
        JsonItemKind.Number => Text,
        JsonItemKind.True => "true",
        JsonItemKind.False => "false",
        JsonItemKind.Null => "null",
        JsonItemKind.Array => "a list of " + Items.Count,
        _ => "an object",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}

/// <summary>One "name": value pair of an object, placed at its name.</summary>
internal sealed record JsonMember(string Name, int Line, int Column, JsonItem Value);
