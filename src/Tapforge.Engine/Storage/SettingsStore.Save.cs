using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Storage;

// Writing the file: a temporary file in the same folder, flushed, renamed over the old one, then the folder flushed.
public static partial class SettingsStore
{
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes the store's values as the settings file holds them (an object with "version" and the
    /// "int", "float" and "string" sections); a file or a recording can be made from it.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        lock (Gate) WriteValues(w);
    }

    private static void SaveLocked(bool explicitRequest)
    {
        if (!_dirty || _path == null) return;
        if (_saveBlocked)
        {
            _lastSaveError = "\"" + _path + "\" could not be read or kept aside, and writing would destroy it";
            if (explicitRequest) Log.Error("Settings not saved: " + _lastSaveError + ".");
            _retryOnNextChange = true;
            return;
        }
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(_path)!;
            Directory.CreateDirectory(folder);
            temp = TempPath(_path);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) WriteValues(w);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            temp = null;
            // The rename lives in the folder's own data: without this a power cut can bring the old file back.
            DirectorySync.Flush(folder);
            _dirty = false;
            _retryOnNextChange = false;
            _lastSaveError = null;
            Stored.Clear();
            foreach (var pair in Values) Stored[pair.Key] = pair.Value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _lastSaveError = e.Message;
            Log.Error("Settings not saved to \"" + _path + "\": " + e.Message + " (kept in memory; the next change or save tries again).");
            _retryOnNextChange = true;
            if (temp != null) DeleteQuietly(temp);
        }
    }

    /// <summary>
    /// The temporary file's path: "settings.json.tmp-PID", this process's own. Two games sharing a
    /// data folder each write their own temporary file: with one shared name, one could rename the
    /// other's half-written file over the settings, or fail on the other's lock. When something
    /// that is not a file sits there (a folder someone made), a numbered name beside it.
    /// </summary>
    private static string TempPath(string path)
    {
        var own = path + TempSuffix + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var temp = own;
        for (var n = 1; Directory.Exists(temp); n++) temp = own + "-" + n.ToString(CultureInfo.InvariantCulture);
        return temp;
    }

    /// <summary>
    /// Removes temporary files left by saves that were cut short; the real file is intact. A file
    /// of another process that is still running may be a save in progress and is left alone.
    /// Folders are left alone.
    /// </summary>
    private static void DeleteStaleTempFiles(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        string[] stale;
        try
        {
            stale = Directory.GetFiles(folder, FileName + TempSuffix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var prefix = FileName + TempSuffix + "-";
        foreach (var file in stale)
        {
            var name = Path.GetFileName(file);
            if (name == FileName + TempSuffix || (name.StartsWith(prefix, StringComparison.Ordinal) && !OfAnotherLiveProcess(name.AsSpan(prefix.Length))))
            {
                DeleteQuietly(file);
            }
        }
    }

    /// <summary>Whether a temporary file's name (after "settings.json.tmp-") names a running process other than this one.</summary>
    private static bool OfAnotherLiveProcess(ReadOnlySpan<char> rest)
    {
        var dash = rest.IndexOf('-');
        if (dash >= 0) rest = rest[..dash];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static void WriteValues(Utf8JsonWriter w)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal);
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
}
