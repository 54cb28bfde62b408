/*
 * Checks that a stop request ends a run in good order, with the summary printed and the level
 * saved. In-process tests wrap the built-in player in StopOnceWon, which raises the request after
 * the first win, and run it headless or with StandInWindow as the backend. Another test starts the
 * game as a process of its own and sends it a real SIGTERM once its analytics file shows a won
 * level. One more makes sure that a request does not carry over into the next run.
 */
using System.Diagnostics;
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

/// <summary>Ctrl+C and SIGTERM end a run the way closing the window does: summary printed, settings saved.</summary>
[Collection("World")]
public sealed class StopRequestTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public StopRequestTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_StopRequestedOnceALevelIsWon_EndsAfterThatFrameWithTheSummaryAndTheLevelSaved(bool window)
    {
        // Filled in by the factory below when App.Run makes the player, so it can be read only
        // after the run.
        StopOnceWon? player = null;
        SceneCatalog.Register("stop-test", () =>
        {
            var brawler = BrawlerContent.Setup();
            return new GameSetup("stop-test", brawler.BuildList, w => player = new StopOnceWon(brawler.AutoPlayer!(w)));
        });
        // The frame limit is only a ceiling: a run that ignored the request would go on to it and
        // fail the frame count below.
        var args = new List<string> { "--scene", "stop-test", "--autoplay", "--frames", "100000", "--data-dir", dataDir };
        if (!window) args.Add("--headless");

        var code = App.Run(args, _out, _err, window ? StandInWindow : null);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal("", _err.ToString());
        var summary = Summary();
        Assert.True(player!.RaisedOnFrame > 0, "the level was won and the stop asked for");
        // RaisedOnFrame counts from 1, so equality means that the frame which raised the request
        // was finished and no other was begun: raised on the 500th frame, the summary says 500.
        Assert.Equal(player.RaisedOnFrame, summary.GetProperty("frames").GetInt64());
        Assert.Equal(1, summary.GetProperty("wins").GetInt32());
        Assert.Equal(2, summary.GetProperty("level").GetInt32());
        // Closing and opening again makes the value come from the file and not from memory.
        SettingsStore.Close();
        SettingsStore.Open(dataDir);
        Assert.Equal(2, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void Run_StopRequestLeftFromAnEarlierRun_DoesNotStopTheNextOne()
    {
        // The request is process-wide state. If the next run did not clear it, that run would end
        // before its 30 frames.
        StopRequest.Raise();

        var code = App.Run(new[] { "--headless", "--frames", "30", "--data-dir", dataDir }, _out, _err);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(30, Summary().GetProperty("frames").GetInt64());
    }

    [Fact]
    public async Task Process_SigtermMidRun_PrintsTheSummarySavesTheLevelAndExitsZero()
    {
        var dir = Path.Combine(dataDir, "process");
        using var process = GameProcess.Start("--headless", "--autoplay", "--seed", "7", "--frames", "100000000", "--data-dir", dir);
        // Both streams are read from the start, because a child process blocks once a pipe that
        // nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            // A won level is held in memory until the run ends: only a clean end writes it.
            var analytics = Path.Combine(dir, PublisherAnalytics.FileName);
            var clock = Stopwatch.StartNew();
            while (!WonALevel(analytics))
            {
                if (process.HasExited) Assert.Fail("the run ended by itself: " + await stderr);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no level won within a minute");
                await Task.Delay(50);
            }
            // Sends the signal with the system's kill command, so this test needs a Unix-like
            // system.
            using (var kill = Process.Start("kill", new[] { "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            {
                await kill.WaitForExitAsync();
            }
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(patience.Token);
        }
        finally
        {
            // Reached with the process still running only when something above failed or timed
            // out; without this the game would run on after the test.
            if (!process.HasExited) process.Kill(true);
        }

        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + await stderr);
        var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var summary = JsonDocument.Parse(lines[^1]);
        var level = summary.RootElement.GetProperty("level").GetInt32();
        // More levels may be won between the poll and the signal, so the level is at least 2 and
        // not exactly 2.
        Assert.True(level >= 2, "the summary tells the level reached: " + lines[^1]);
        Assert.True(summary.RootElement.GetProperty("frames").GetInt64() < 100_000_000);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        Assert.Equal(level, settings.RootElement.GetProperty("int").GetProperty("Level").GetInt32());
    }

    /// <summary>
    /// The game may be writing the file while it is read, so an IOException counts as not yet won
    /// and the caller polls again.
    /// </summary>
    private static bool WonALevel(string analytics)
    {
        try
        {
            return File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"completed\":true", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>A window backend without a window: frames on the fixed clock until the run says it is done.</summary>
    private static int StandInWindow(WindowRun run)
    {
        for (var frame = 0L; frame < run.Frames; frame++)
        {
            run.BeforeFrame?.Invoke(frame);
            run.World.Tick(App.HeadlessDelta);
            run.FramesRun = frame + 1;
            // Asked after the frame has been run and counted, so a request raised in BeforeFrame
            // still lets its own frame finish.
            if (run.Done()) break;
        }
        return ExitCodes.Ok;
    }

    private JsonElement Summary()
    {
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single also asserts that the run printed exactly one line that is not blank.
        using var doc = JsonDocument.Parse(Assert.Single(lines));
        // An element is valid only as long as its document, which is disposed on return, so a copy
        // is handed out.
        return doc.RootElement.Clone();
    }

    /// <summary>The built-in player, asking the run to stop (as Ctrl+C does) on the frame its first level is won.</summary>
    private sealed class StopOnceWon(IAutoPlayer inner) : IAutoPlayer
    {
        private long _frames;

        /// <summary>
        /// Zero means not raised yet, which is unambiguous because _frames is at least 1 by the
        /// time it is copied here.
        /// </summary>
        public long RaisedOnFrame { get; private set; }

        public void BeforeFrame(World world)
        {
            _frames++;
            inner.BeforeFrame(world);
            if (RaisedOnFrame == 0 && RunStats.Wins > 0)
            {
                RaisedOnFrame = _frames;
                StopRequest.Raise();
            }
        }
    }
}
