using System.Globalization;
using System.Text.Json;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Storage;

// Reading the file: whatever is damaged loses only itself, and the original is kept aside first.
public static partial class SettingsStore
{
    private const int FormatVersion = 1;

    // The reader's default depth limit (64) threw out a whole valid file for one nested value
    // pasted under a key; within this depth such a value drops only its own key. Far deeper
    // nesting slows the parse more than it is worth and sets the file aside as unparsable.
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 1000 };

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
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(start), ParseOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
                return "has no known format version";
            foreach (var section in root.EnumerateObject())
            {
                ValueKind kind;
                switch (section.Name)
                {
                    case "version": continue;
                    case "int": kind = ValueKind.Int; break;
                    case "float": kind = ValueKind.Float; break;
                    case "string": kind = ValueKind.String; break;
                    default:
                        dropped.Add("has an unknown section \"" + section.Name + "\"");
                        continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add("has a section \"" + section.Name + "\" that is not an object");
                    continue;
                }
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (!TryRead(kind, item.Value, out var entry))
                    {
                        dropped.Add("has a bad " + section.Name + " value for \"" + item.Name + "\" (" + Shorten(item.Value.GetRawText()) + ")");
                    }
                    else if (!into.TryAdd(item.Name, entry))
                    {
                        dropped.Add("has the key \"" + item.Name + "\" twice (the first one is kept)");
                    }
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON (" + e.Message + ")";
        }
        catch (ArgumentException e)
        {
            return "is not valid text (" + e.Message + ")";
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private static bool TryRead(ValueKind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case ValueKind.Int:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) return false;
                entry = new Entry(ValueKind.Int, i, 0f, null);
                return true;
            case ValueKind.Float:
                float f;
                if (value.ValueKind == JsonValueKind.Number)
                {
                    if (!value.TryGetSingle(out f) || !float.IsFinite(f)) return false;
                }
                else if (value.ValueKind != JsonValueKind.String
                         || !float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
                         || float.IsFinite(f))
                {
                    // Strings are only written for NaN and the infinities.
                    return false;
                }
                entry = new Entry(ValueKind.Float, 0, f, null);
                return true;
            default:
                if (value.ValueKind != JsonValueKind.String) return false;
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
