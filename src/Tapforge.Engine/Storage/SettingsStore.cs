using Tapforge.Engine.Core;

namespace Tapforge.Engine.Storage;

/// <summary>
/// The persisted key-value settings: integers, floats and strings under plain string keys, kept
/// in "settings.json" in the data folder once <see cref="Open"/> has been called (memory only
/// until then). Changes are written at the end of the frame in which they were made (the world's
/// frame calls <see cref="SavePending"/>), or at once with <see cref="Save"/>.
/// <para>
/// A save never leaves a half-written file: the whole store goes to a temporary file in the same
/// folder, is flushed to disk and then renamed over the old one, and the folder is flushed so the
/// rename itself survives a power cut. A damaged file loses as little as possible: a value of the
/// wrong type or out of range drops only its key (logged); a file that cannot be read or parsed at
/// all starts the store empty. Either way the player's old file is kept as
/// "settings.json.corrupt-&lt;UTC time&gt;" before anything is written over it.
/// </para>
/// </summary>
public static partial class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    // What the file holds: the values last read from it or written to it.
    private static readonly Dictionary<string, Entry> Stored = new(StringComparer.Ordinal);

    private static string? _path;
    private static bool _dirty;
    // Set after a failed save: the end-of-frame hook waits for the next change (or an explicit
    // Save) instead of retrying, and logging, every frame.
    private static bool _retryOnNextChange;
    // Set when the file could neither be read nor kept aside: writing would destroy it.
    private static bool _saveBlocked;
    private static string? _lastSaveError;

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

    /// <summary>Why the last save failed, or null when the last save (or none yet) went through.</summary>
    public static string? LastSaveError
    {
        get
        {
            lock (Gate) return _lastSaveError;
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
            DeleteStaleTempFiles(path);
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
        Stored.Clear();
        _path = null;
        _dirty = false;
        _retryOnNextChange = false;
        _saveBlocked = false;
        _lastSaveError = null;
    }

    /// <summary>Writes the store to its file now if anything changed. Memory-only stores do nothing.</summary>
    public static void Save()
    {
        lock (Gate) SaveLocked(explicitRequest: true);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return ReadInt(Values, key, defaultValue);
    }

    /// <summary>
    /// The integer as the settings file holds it: the value last read from or written to the file.
    /// It differs from <see cref="GetInt"/> while a change is unsaved (or could not be saved).
    /// </summary>
    public static int GetStoredInt(string key, int defaultValue = 0)
    {
        lock (Gate) return ReadInt(Stored, key, defaultValue);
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

    private static int ReadInt(Dictionary<string, Entry> from, string key, int defaultValue) =>
        key != null && from.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;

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
