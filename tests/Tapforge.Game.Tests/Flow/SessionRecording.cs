/*
 * Plays one headless session through App.Run while the constructor runs, and keeps the exit code,
 * summary and errors for tests to compare with. The files lie under one temp folder with a random
 * name, which Dispose deletes. The run leaves process-wide state behind, so Clean resets it before
 * a test sees it.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

/// <summary>One recorded headless session of two brawler levels played by the built-in player, shared by the replay tests.</summary>
public sealed class SessionRecording : IDisposable
{
    public SessionRecording()
    {
        Directory.CreateDirectory(Root);
        // Pinned so that the session does not depend on the machine's network; the replay tests
        // pin the same value, as a replay must meet the same conditions.
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Code = App.Run(new[] { "--headless", "--autoplay", "--levels", "2", "--seed", "7", "--data-dir", DataDir, "--record", File }, stdout, stderr);
        Summary = stdout.ToString().Trim();
        Errors = stderr.ToString();
        Reachability.Override = null;
        Clean();
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tapforge-session-" + Guid.NewGuid().ToString("N"));

    public string DataDir => Path.Combine(Root, "recorded");

    public string File => Path.Combine(Root, "session.jsonl");

    public int Code { get; }

    public string Summary { get; }

    public string Errors { get; }

    /// <summary>Puts the process-wide state back as a fresh process has it.</summary>
    private static void Clean()
    {
        SettingsStore.Close();
        Log.CloseFile();
        GameStatics.ResetAll();
        AppInfo.DataPath = null!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
