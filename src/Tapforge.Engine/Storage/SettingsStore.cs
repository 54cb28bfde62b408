using System.Globalization;
using System.Text.Json;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Storage;

/// <summary>
/// The persisted key-value settings: integers, floats and strings under plain string keys, kept
/// in "settings.json" in the data folder once <see cref="Open"/> has been called (memory only
/// until then). Changes are written at the end of the frame in which they were made (the world's
/// frame calls <see cref="SavePending"/>), or at once with <see cref="Save"/>.
/// <para>
/// A save never leaves a half-written file: the whole store goes to a temporary file in the same
/// folder, is flushed to disk and then renamed over the old one. A file that cannot be read or
/// parsed is moved aside as "settings.json.corrupt-&lt;UTC time&gt;" and the store starts empty,
/// so the player's old data is never overwritten without a copy.
/// </para>
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    private const string TempSuffix = ".tmp";
    private const int FormatVersion = 1;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);

    private static string? _path;
    private static bool _dirty;
    // Set after a failed save: the end-of-frame hook waits for the next change (or an explicit
    // Save) instead of retrying, and logging, every frame.
    private static bool _retryOnNextChange;
    // Set when the file could neither be read nor moved aside: writing would destroy it.
    private static bool _saveBlocked;

    /// <summary>Full path of the settings file, or null while the store lives in memory only.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate) return _path;
        }
    }

    /// <summary>True when there are changes not yet written to the file.</summary>
    public static bool IsDirty
    {
        get
        {
            lock (Gate) return _dirty;
        }
    }

    /// <summary>
    /// Binds the store to DIR/settings.json (the folder is created when missing) and loads it.
    /// Values held before were memory-only and are replaced by the file's contents; a store that
    /// was already open saves its pending changes first.
    /// </summary>
    public static void Open(string directory)
    {
        lock (Gate)
        {
            Detach();

            if (string.IsNullOrWhiteSpace(directory))
            {
                Log.Error("Settings folder is empty; settings stay in memory only.");
                return;
            }
            string path;
            try
            {
                var full = Path.GetFullPath(directory);
                Directory.CreateDirectory(full);
                path = Path.Combine(full, FileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Settings folder \"" + directory + "\" cannot be used (" + e.Message + "); settings stay in memory only.");
                return;
            }
            _path = path;
            DeleteQuietly(path + TempSuffix); // left by a save that was cut short; the real file is intact
            Load(path);
        }
    }

    /// <summary>Writes pending changes, then detaches from the file and empties the store.</summary>
    public static void Close()
    {
        lock (Gate) Detach();
    }

    private static void Detach()
    {
        if (_path != null) SaveLocked(explicitRequest: true);
        Values.Clear();
        _path = null;
        _dirty = false;
        _retryOnNextChange = false;
        _saveBlocked = false;
    }

    /// <summary>Writes the store to its file now if anything changed. Memory-only stores do nothing.</summary>
    public static void Save()
    {
        lock (Gate) SaveLocked(explicitRequest: true);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return key != null && Values.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return key != null && Values.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return key != null && Values.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.String! : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(ValueKind.Float, 0, value, null));

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public static void SetString(string key, string value) => Set(key, new Entry(ValueKind.String, 0, 0f, value ?? ""));

    public static bool HasKey(string key)
    {
        lock (Gate) return key != null && Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (key != null && Values.Remove(key)) MarkDirty();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            if (Values.Count == 0) return;
            Values.Clear();
            MarkDirty();
        }
    }

    private static void Set(string key, Entry entry)
    {
        if (key == null)
        {
            Log.Error("Settings key is null; the value is not stored.");
            return;
        }
        lock (Gate)
        {
            if (Values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            Values[key] = entry;
            MarkDirty();
        }
    }

    private static void MarkDirty()
    {
        _dirty = true;
        _retryOnNextChange = false;
    }

    /// <summary>Writes the changes of the frame that is ending, unless the last write failed and nothing changed since.</summary>
    internal static void SavePending()
    {
        lock (Gate)
        {
            if (!_dirty || _retryOnNextChange) return;
            SaveLocked(explicitRequest: false);
        }
    }

    private static void SaveLocked(bool explicitRequest)
    {
        if (!_dirty || _path == null) return;
        if (_saveBlocked)
        {
            if (explicitRequest) Log.Error("Settings not saved: \"" + _path + "\" could not be read or moved aside, and writing would destroy it.");
            _retryOnNextChange = true;
            return;
        }
        var temp = _path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _dirty = false;
            _retryOnNextChange = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Settings not saved to \"" + _path + "\": " + e.Message + " (kept in memory; the next change or save tries again).");
            _retryOnNextChange = true;
            DeleteQuietly(temp);
        }
    }

    private static void Write(Stream stream)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        WriteSection(w, keys, ValueKind.Int, "int");
        WriteSection(w, keys, ValueKind.Float, "float");
        WriteSection(w, keys, ValueKind.String, "string");
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteSection(Utf8JsonWriter w, List<string> keys, ValueKind kind, string name)
    {
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            var e = Values[key];
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case ValueKind.Int:
                    w.WriteNumber(key, e.Int);
                    break;
                case ValueKind.Float:
                    // JSON has no NaN or infinities; those go as their invariant names.
                    if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                    else w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString(key, e.String);
                    break;
            }
        }
        w.WriteEndObject();
    }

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
        var problem = Parse(bytes, loaded);
        if (problem != null)
        {
            SetAside(path, problem);
            return;
        }
        foreach (var pair in loaded) Values[pair.Key] = pair.Value;
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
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
                    default: return "has an unknown section \"" + section.Name + "\"";
                }
                if (section.Value.ValueKind != JsonValueKind.Object) return "has a section \"" + section.Name + "\" that is not an object";
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (!TryRead(kind, item.Value, out var entry)) return "has a bad " + section.Name + " value for \"" + item.Name + "\"";
                    if (!into.TryAdd(item.Name, entry)) return "has the key \"" + item.Name + "\" twice";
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

    private static void SetAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(backup); n++) backup = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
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

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete \"" + path + "\": " + e.Message);
        }
    }

    private enum ValueKind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? String)
    {
        // Bitwise float comparison, so a NaN that is set again counts as unchanged.
        public bool SameAs(Entry other) =>
            Kind == other.Kind && Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(String, other.String, StringComparison.Ordinal);
    }
}
