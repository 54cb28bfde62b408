using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// Two runs of the program in one process, as tests and tools make them: whatever state the
/// first ends in, the second plays exactly as the program does in a process of its own.
/// </summary>
[Collection("World")]
public sealed partial class SecondRunTests : GameTestBase
{
    // One level played to its end: the frame it ends on shows any difference in how it was played.
    private static readonly string[] SecondRun = { "--headless", "--autoplay", "--levels", "1", "--seed", "7" };

    // What the second run gives in a process of its own: made once, beside the first case.
    private static readonly Task<string> FreshProcess = Task.Run(RunInOwnProcess);

    public static TheoryData<string> FirstRunEnds => new()
    {
        "with the rate dialog open",
        "mid-level",
        "after a won level",
        "after a lost level",
        "in another scene",
    };

    [Theory]
    [MemberData(nameof(FirstRunEnds))]
    public async Task Run_SecondInOneProcess_GivesWhatAFreshProcessGives(string firstRunEnds)
    {
        RunFirst(firstRunEnds, Path.Combine(dataDir, "first"));

        var dir = Path.Combine(dataDir, "second");
        var stdout = new StringWriter();
        var code = App.Run(WithDataDir(SecondRun, dir), stdout, new StringWriter());

        var second = Fingerprint(code, stdout.ToString(), dir);

        Assert.Equal(await FreshProcess, second);
    }

    /// <summary>Runs the program once and checks it really ended in the state named.</summary>
    private static void RunFirst(string ends, string dir)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        switch (ends)
        {
            case "with the rate dialog open":
                // Three wins counted in an earlier session: the dialog opens at the next game start.
                SettingsStore.Open(dir);
                SettingsStore.SetInt(RatePopup.CustomEventsKey, RatePopup.DefaultCustomEventsRequired);
                SettingsStore.Close();
                Assert.Equal(0, App.Run(new[] { "--autoplay", "--data-dir", dir }, stdout, stderr, Until(static () => RatePopupDialog.Shown != null)));
                Assert.NotNull(RatePopupDialog.Shown);
                break;
            case "mid-level":
                Assert.Equal(0, App.Run(new[] { "--autoplay", "--seed", "3", "--data-dir", dir }, stdout, stderr, Until(PlayedFor(400))));
                Assert.True(GameManager.inst!.isPlaying);
                break;
            case "after a won level":
                Assert.Equal(0, App.Run(new[] { "--autoplay", "--seed", "3", "--data-dir", dir }, stdout, stderr, Until(PlayedFor(200), static () => LevelManager.inst!.OnLevelFinished())));
                Assert.Equal(1, RunStats.Wins);
                Assert.True(UIManager.inst!.winCanvas!.ActiveInHierarchy);
                break;
            case "after a lost level":
                Assert.Equal(0, App.Run(new[] { "--autoplay", "--seed", "3", "--data-dir", dir }, stdout, stderr, Until(PlayedFor(200), static () => LevelManager.inst!.OnLevelFailed())));
                Assert.Equal(1, RunStats.Losses);
                Assert.True(UIManager.inst!.loseCanvas!.ActiveInHierarchy);
                break;
            case "in another scene":
                Assert.Equal(0, App.Run(new[] { "--headless", "--scene", "runner", "--frames", "120", "--data-dir", dir }, stdout, stderr));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ends), ends, null);
        }
    }

    /// <summary>
    /// A stand-in window backend: runs frames on the fixed clock, with the run's own per-frame hook
    /// (the built-in player), until <paramref name="reached"/> holds; then does
    /// <paramref name="then"/> and runs a few frames more (less than the built-in player looks at an
    /// end screen) so its consequences show.
    /// </summary>
    private static Func<WindowRun, int> Until(Func<bool> reached, Action? then = null) => run =>
    {
        for (var frame = 0L; frame < 20_000 && !reached(); frame++) RunFrame(run, frame);
        if (then == null) return 0;
        then();
        for (var i = 0; i < 10; i++) RunFrame(run, i);
        return 0;
    };

    private static void RunFrame(WindowRun run, long frame)
    {
        run.BeforeFrame?.Invoke(frame);
        run.World.Tick(App.HeadlessDelta);
        run.FramesRun++;
    }

    /// <summary>True once the game has been in play for <paramref name="frames"/> frames.</summary>
    private static Func<bool> PlayedFor(int frames)
    {
        var n = 0;
        return () => GameManager.inst is { isPlaying: true } && ++n >= frames;
    }

    private static string[] WithDataDir(string[] args, string dir) => args.Concat(new[] { "--data-dir", dir }).ToArray();

    /// <summary>What a run leaves that a person can see: exit code, summary, analytics, settings and log files.</summary>
    private static string Fingerprint(int code, string stdout, string dir)
    {
        var summary = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        var sb = new StringBuilder();
        sb.Append("exit ").Append(code).Append('\n');
        // The frame time is the one figure that differs from run to run.
        sb.Append(FrameTime().Replace(summary, "")).Append('\n');
        foreach (var file in new[] { PublisherAnalytics.FileName, SettingsStore.FileName, "log.txt" })
        {
            var path = Path.Combine(dir, file);
            sb.Append("-- ").Append(file).Append('\n').Append(File.Exists(path) ? File.ReadAllText(path) : "(none)").Append('\n');
        }
        return sb.ToString();
    }

    [GeneratedRegex(",\"ms_per_frame\":[0-9.eE+-]+")]
    private static partial Regex FrameTime();

    private static string RunInOwnProcess()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapforge-fresh-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tapforge.Desktop.dll"));
            foreach (var a in WithDataDir(SecondRun, dir)) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(true);
                throw new TimeoutException("the fresh process did not end: " + stderr.Result);
            }
            return Fingerprint(process.ExitCode, stdout, dir);
        }
        finally
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
