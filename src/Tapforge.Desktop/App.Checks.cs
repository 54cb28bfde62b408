using Tapforge.Desktop.Session;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Publisher;

namespace Tapforge.Desktop;

// Everything checked or prepared before the run starts, so a bad path is refused before anything plays.
public static partial class App
{
    /// <summary>
    /// A file the run will write must be a file (not a folder), of the right kind, in a folder that
    /// exists or can be made (it is made now).
    /// </summary>
    private static bool CheckOutputFile(string option, string? path, string? extension, TextWriter stderr)
    {
        if (path == null) return true;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            stderr.WriteLine(option + ": \"" + path + "\" is not a usable path: " + e.Message);
            return false;
        }
        if (Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            stderr.WriteLine(option + ": \"" + path + "\" is a folder; name a file" + (extension != null ? " ending in " + extension : "") + ".");
            return false;
        }
        if (extension != null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            stderr.WriteLine(option + ": \"" + path + "\" must name a " + extension + " file.");
            return false;
        }
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return true;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine(option + ": the folder \"" + folder + "\" does not exist and cannot be made: " + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// A recording written over the settings, the log or the analytics file would destroy the
    /// player's progress, or be cut off when the settings are next renamed over it (the lock file
    /// is held by the run itself); a recording and a screenshot on one file would spoil both.
    /// </summary>
    private static bool CheckOutputsApart(Options options, string dataDir, TextWriter stderr)
    {
        if (options.Record == null) return true;
        var record = Path.GetFullPath(options.Record);
        foreach (var own in new[] { SettingsStore.FileName, Log.FileName, PublisherAnalytics.FileName, DataFolderLock.FileName })
        {
            if (string.Equals(record, Path.Combine(dataDir, own), StringComparison.Ordinal))
            {
                stderr.WriteLine("--record: \"" + options.Record + "\" is the data folder's own " + own + "; name another file.");
                return false;
            }
        }
        if (options.Screenshot != null && string.Equals(record, Path.GetFullPath(options.Screenshot), StringComparison.Ordinal))
        {
            stderr.WriteLine("--record: \"" + options.Record + "\" is also the --screenshot file; name two files.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The data folder, made if missing. A replay without --data-dir gets a new folder of its own
    /// (<paramref name="scratch"/>).
    /// </summary>
    private static string? MakeDataFolder(Options options, SessionFile? replay, TextWriter stderr, out bool scratch)
    {
        scratch = replay != null && options.DataDir == null;
        var dataDir = scratch
            ? Path.Combine(Path.GetTempPath(), "tapforge-replay-" + Guid.NewGuid().ToString("N"))
            : options.DataDir ?? AppInfo.DataPath;
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            if (File.Exists(dataDir))
            {
                stderr.WriteLine("--data-dir: \"" + dataDir + "\" is a file, not a folder.");
                return null;
            }
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("--data-dir: cannot use \"" + dataDir + "\": " + e.Message);
            return null;
        }
        return dataDir;
    }

    /// <summary>
    /// A replay starts from the recorded settings: written into its folder, which (given with
    /// --data-dir) must not hold settings yet, or the replay would write over a player's progress.
    /// </summary>
    private static bool PrepareReplayFolder(SessionFile? replay, string dataDir, bool scratch, TextWriter stderr)
    {
        if (replay == null) return true;
        var settings = Path.Combine(dataDir, SettingsStore.FileName);
        if (!scratch && (File.Exists(settings) || Directory.Exists(settings)))
        {
            stderr.WriteLine("--data-dir: a replay starts from the recorded settings, and \"" + dataDir + "\" already holds " + SettingsStore.FileName
                             + "; name a new or empty folder.");
            return false;
        }
        if (replay.SettingsJson == null) return true;
        try
        {
            File.WriteAllText(settings, replay.SettingsJson);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("--data-dir: cannot write the recorded settings into \"" + dataDir + "\": " + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>The level and counters the header names win over its settings (a hand-written session may give only those).</summary>
    private static void StartFromRecording(SessionFile replay)
    {
        if (replay.Level is { } level) SettingsStore.SetInt("Level", level);
        if (replay.PlayTimesCount is { } play) SettingsStore.SetInt("playTimesCount", play);
        if (replay.LoseTimesCount is { } lose) SettingsStore.SetInt("loseTimesCount", lose);
        SettingsStore.Save();
    }

    private static int FreshSeed() => (int)(Environment.TickCount64 ^ ((long)Environment.ProcessId << 16) ^ Guid.NewGuid().GetHashCode());

    private static void DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Could not remove the replay's folder \"" + folder + "\": " + e.Message);
        }
    }
}
