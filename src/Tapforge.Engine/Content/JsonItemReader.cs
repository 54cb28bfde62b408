using System.Text;
using System.Text.Json;

namespace Tapforge.Engine.Content;

/// <summary>
/// Reads a whole JSON text into <see cref="JsonItem"/>s that remember their line and column, which
/// <see cref="JsonDocument"/> does not. Comments and trailing commas are allowed; a name given twice in
/// one object is refused (the second would silently win).
/// </summary>
internal sealed class JsonItemReader
{
    private const int MaxDepth = 64;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    private readonly ReadOnlyMemory<byte> _bytes;
    private readonly List<int> _lineStarts = new() { 0 };

    private JsonItemReader(ReadOnlyMemory<byte> bytes)
    {
        _bytes = bytes;
        var span = bytes.Span;
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i] == (byte)'\n') _lineStarts.Add(i + 1);
        }
    }

    /// <summary>The file's value, or null with <paramref name="error"/> (line, column, message) set.</summary>
    public static JsonItem? Parse(ReadOnlyMemory<byte> bytes, out (int Line, int Column, string Message)? error, List<(int Line, int Column, string Message)> duplicates)
    {
        // A byte order mark is not JSON; editors on some systems write one.
        if (bytes.Length >= 3 && bytes.Span[0] == 0xEF && bytes.Span[1] == 0xBB && bytes.Span[2] == 0xBF) bytes = bytes[3..];
        var r = new JsonItemReader(bytes);
        error = null;
        if (IsBlank(bytes.Span))
        {
            error = (1, 1, "the file is empty; a template is a JSON object { ... }");
            return null;
        }
        var reader = new Utf8JsonReader(bytes.Span, Options);
        try
        {
            if (!reader.Read())
            {
                error = (1, 1, "the file holds no JSON value");
                return null;
            }
            var item = r.ReadValue(ref reader, duplicates);
            // Anything after the value (a second object) makes the reader throw here.
            reader.Read();
            return item;
        }
        catch (JsonException e)
        {
            error = r.Describe(e, (int)reader.BytesConsumed);
            return null;
        }
    }

    private JsonItem ReadValue(ref Utf8JsonReader reader, List<(int, int, string)> duplicates)
    {
        var (line, column) = Position((int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                HashSet<string>? seen = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (nl, nc) = Position((int)reader.TokenStartIndex);
                    var name = reader.GetString()!;
                    reader.Read();
                    var value = ReadValue(ref reader, duplicates);
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(name))
                    {
                        duplicates.Add((nl, nc, "\"" + name + "\" is given twice in this object"));
                        continue;
                    }
                    members.Add(new JsonMember(name, nl, nc, value));
                }
                return new JsonItem(JsonItemKind.Object, line, column) { Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonItem>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, duplicates));
                return new JsonItem(JsonItemKind.Array, line, column) { Items = items };
            }
            case JsonTokenType.String:
                return new JsonItem(JsonItemKind.String, line, column) { Text = reader.GetString()! };
            case JsonTokenType.Number:
                return new JsonItem(JsonItemKind.Number, line, column) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonItem(JsonItemKind.True, line, column);
            case JsonTokenType.False:
                return new JsonItem(JsonItemKind.False, line, column);
            default:
                return new JsonItem(JsonItemKind.Null, line, column);
        }
    }

    /// <summary>Line and column (in characters, from 1) of a byte offset.</summary>
    private (int Line, int Column) Position(int offset)
    {
        var lo = 0;
        var hi = _lineStarts.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_lineStarts[mid] <= offset) lo = mid;
            else hi = mid - 1;
        }
        var span = _bytes.Span;
        var column = 1;
        for (var i = _lineStarts[lo]; i < offset && i < span.Length; i++)
        {
            // Count characters, not bytes: UTF-8 continuation bytes are 10xxxxxx.
            if ((span[i] & 0xC0) != 0x80) column++;
        }
        return (lo + 1, column);
    }

    private (int, int, string) Describe(JsonException e, int consumed)
    {
        var line = (int)(e.LineNumber ?? 0);
        var bytePos = (int)(e.BytePositionInLine ?? 0);
        var offset = line < _lineStarts.Count ? _lineStarts[line] + bytePos : _bytes.Length;
        var (l, c) = Position(Math.Min(offset, _bytes.Length));
        // An error at the very end (only blanks after it) is a file that stops early: a save cut
        // short, or a closing bracket forgotten.
        if (offset >= _bytes.Length || IsBlank(_bytes.Span[Math.Min(Math.Max(offset, consumed), _bytes.Length)..]))
        {
            return (l, c, "the file ends in the middle of its JSON (cut short?): an object or list is not closed");
        }
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return (l, c, "not valid JSON: " + message.TrimEnd('.', ' '));
    }

    private static bool IsBlank(ReadOnlySpan<byte> s)
    {
        foreach (var b in s)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        }
        return true;
    }
}
