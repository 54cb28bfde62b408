using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Storage;

// Reading the file: whatever is damaged loses only itself, and the original is kept aside first.
public static partial class SettingsStore
{
    private const int FormatVersion = 1;

    // A file is read token by token, not into a document: a document's build time grows with the
    // square of the nesting, and any depth limit throws out a whole valid file for one value
    // pasted under a key that nests past it, and every key with it. The reader keeps its depth in
    // a stack of its own, and nothing here descends into a nested value (no section holds one; it
    // only drops its key), so the file's size is the one bound the depth needs.
    private static readonly JsonReaderOptions ReadOptions = new() { MaxDepth = int.MaxValue };

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "cannot be read (" + e.Message + ")");
            return;
        }
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var dropped = new List<string>();
        var problem = Parse(bytes, loaded, dropped);
        if (problem != null)
        {
            SetAside(path, problem);
            return;
        }
        foreach (var pair in loaded)
        {
            Values[pair.Key] = pair.Value;
            Stored[pair.Key] = pair.Value;
        }
        if (dropped.Count == 0) return;
        foreach (var what in dropped) Log.Error("Settings file \"" + path + "\" " + what + "; that key reads as absent.");
        if (KeepCopy(path))
        {
            // The next save writes the good keys back, so the damage is not met (and copied) again at every start.
            MarkDirty();
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's bytes. Returns what makes the whole file
    /// unusable, or null; single bad entries are skipped and described in <paramref name="dropped"/>.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into, List<string> dropped)
    {
        // Editors on some systems start UTF-8 text with a byte order mark; the JSON reader does not accept one.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var json = bytes.AsSpan(start);
        var found = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var notes = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(json, ReadOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                // Still the whole text must be JSON: garbage says so rather than "not an object".
                if (reader.TokenType != JsonTokenType.None) reader.Skip();
                while (reader.Read())
                {
                }
                return "is not a JSON object";
            }
            var version = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                if (name == "version")
                {
                    version |= reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) && v == FormatVersion;
                    reader.Skip();
                    continue;
                }
                ValueKind kind;
                switch (name)
                {
                    case "int": kind = ValueKind.Int; break;
                    case "float": kind = ValueKind.Float; break;
                    case "string": kind = ValueKind.String; break;
                    default:
                        notes.Add("has an unknown section \"" + name + "\"");
                        reader.Skip();
                        continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    notes.Add("has a section \"" + name + "\" that is not an object");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    var at = (int)reader.TokenStartIndex;
                    var read = TryRead(kind, ref reader, out var entry);
                    // A nested value is passed over without being looked into, however deep it goes.
                    reader.Skip();
                    if (!read)
                    {
                        notes.Add("has a bad " + name + " value for \"" + key + "\" (" + Shorten(json[at..(int)reader.BytesConsumed]) + ")");
                    }
                    else if (!found.TryAdd(key, entry))
                    {
                        notes.Add("has the key \"" + key + "\" twice (the first one is kept)");
                    }
                }
            }
            // Nothing may follow the object; the reader says what does.
            while (reader.Read())
            {
            }
            if (!version) return "has no known format version";
        }
        catch (JsonException e)
        {
            return "is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            return "is not valid text (" + e.Message + ")";
        }
        foreach (var pair in found) into.Add(pair.Key, pair.Value);
        dropped.AddRange(notes);
        return null;
    }

    /// <summary>A value's text for a message: its first 40 characters.</summary>
    private static string Shorten(ReadOnlySpan<byte> raw)
    {
        // Decoding the head only: a bad value may be the bulk of a large file.
        var head = raw.Length <= 160 ? raw : raw[..160];
        var text = Encoding.UTF8.GetString(head);
        return text.Length <= 40 && head.Length == raw.Length ? text : text[..int.Min(40, text.Length)] + "...";
    }

    private static bool TryRead(ValueKind kind, ref Utf8JsonReader value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case ValueKind.Int:
                if (value.TokenType != JsonTokenType.Number || !value.TryGetInt32(out var i)) return false;
                entry = new Entry(ValueKind.Int, i, 0f, null);
                return true;
            case ValueKind.Float:
                float f;
                if (value.TokenType == JsonTokenType.Number)
                {
                    if (!value.TryGetSingle(out f) || !float.IsFinite(f)) return false;
                }
                else if (value.TokenType != JsonTokenType.String
                         || !float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
                         || float.IsFinite(f))
                {
                    // Strings are only written for NaN and the infinities.
                    return false;
                }
                entry = new Entry(ValueKind.Float, 0, f, null);
                return true;
            default:
                if (value.TokenType != JsonTokenType.String) return false;
                entry = new Entry(ValueKind.String, 0, 0f, value.GetString() ?? "");
                return true;
        }
    }

    private static string BackupPath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(backup) || Directory.Exists(backup); n++) backup = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return backup;
    }

    /// <summary>Moves an unusable file out of the way; the store starts empty.</summary>
    private static void SetAside(string path, string problem)
    {
        var backup = BackupPath(path);
        try
        {
            File.Move(path, backup);
            Log.Error("Settings file \"" + path + "\" " + problem + "; it was moved to \"" + backup + "\" and settings start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            Log.Error("Settings file \"" + path + "\" " + problem + " and could not be moved aside (" + e.Message
                      + "); settings start empty and will not be saved over it.");
        }
    }

    /// <summary>Copies a partly damaged file aside before the good keys are written back over it.</summary>
    private static bool KeepCopy(string path)
    {
        var backup = BackupPath(path);
        try
        {
            File.Copy(path, backup);
            Log.Error("Settings file \"" + path + "\": a copy of it as it was is kept in \"" + backup + "\".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            Log.Error("Settings file \"" + path + "\" could not be copied aside (" + e.Message + "); it will not be saved over.");
            return false;
        }
    }
}
