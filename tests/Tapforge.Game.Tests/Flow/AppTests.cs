/*
 * Drives App.Run inside the test process and judges it by what a caller of the program would see:
 * the exit code, the one-line JSON summary on standard output, the messages on standard error and
 * the files left in the data folder. Each test gets its own pair of writers, which the helpers
 * share, so Summary must be called after a run. Runs that need a window pass a delegate that is
 * called in its place. One test leaves App aside and steps ProgressWatch by hand, frame by frame,
 * against the static counters of RunStats.
 */
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

/// <summary>The executable's command line, run in-process.</summary>
[Collection("World")]
public sealed class AppTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public AppTests()
    {
        // Fixes the network state before a run starts, so the machine's own connection does not
        // decide what the game sees.
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Passes no window delegate, so only headless runs can get as far as playing; tests of
    /// windowed runs call App.Run themselves.
    /// </summary>
    private int Run(params string[] args) => App.Run(args, _out, _err);

    /// <summary>
    /// Fails unless standard output holds exactly one non-blank line, which also catches stray
    /// prints beside the summary.
    /// </summary>
    private JsonElement Summary()
    {
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var doc = JsonDocument.Parse(Assert.Single(lines));
        // The clone outlives the document, which is disposed on return; reading the plain root
        // element afterwards would throw.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Run_HeadlessFrames_PrintsSummaryAndExitsZero()
    {
        // No scene is named here, so the "brawler" checked below is the default one.
        var code = Run("--headless", "--frames", "120", "--data-dir", dataDir);

        Assert.Equal(0, code);
        var summary = Summary();
        Assert.Equal(120, summary.GetProperty("frames").GetInt64());
        Assert.Equal("brawler", summary.GetProperty("scene").GetString());
        Assert.Equal(1, summary.GetProperty("level").GetInt32());
        Assert.Equal(0, summary.GetProperty("attempts").GetInt32());
        // Only the presence of the timing is checked, since its value depends on the machine.
        Assert.True(summary.TryGetProperty("ms_per_frame", out _));
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Run_HeadlessAutoplay_TapsStartAndReportsGameStarted()
    {
        var code = Run("--headless", "--autoplay", "--frames", "300", "--data-dir", dataDir);

        Assert.Equal(0, code);
        Assert.Equal(300, Summary().GetProperty("frames").GetInt64());
        var log = Path.Combine(dataDir, PublisherAnalytics.FileName);
        Assert.True(File.Exists(log));
        // The log is read as one event per line, and one matching line anywhere is enough.
        Assert.Contains(File.ReadAllLines(log), l => l.Contains("\"event\":\"game_started\"", StringComparison.Ordinal));
    }

    // "{dir}" is a fresh folder of the test, "{file}" a plain file inside it.
    [Theory]
    [InlineData("--no-such-option", "Unknown option", new[] { "--no-such-option" })]
    [InlineData("--frames", "expected a whole number", new[] { "--headless", "--frames", "abc" })]
    [InlineData("--frames", "at least 1", new[] { "--headless", "--frames", "0" })]
    [InlineData("--frames", "a value is missing", new[] { "--headless", "--frames" })]
    [InlineData("--frames", "too large", new[] { "--headless", "--frames", "99999999999999999999" })]
    [InlineData("--levels", "too large", new[] { "--headless", "--autoplay", "--levels", "3000000000" })]
    [InlineData("--levels", "only meaningful with --autoplay", new[] { "--headless", "--levels", "3" })]
    [InlineData("--reaction", "a value is missing", new[] { "--headless", "--autoplay", "--scene", "runner", "--reaction" })]
    [InlineData("--reaction", "expected a whole number", new[] { "--headless", "--autoplay", "--scene", "runner", "--reaction", "0.25" })]
    [InlineData("--reaction", "expected a whole number", new[] { "--headless", "--autoplay", "--scene", "runner", "--reaction", "-5" })]
    [InlineData("--reaction", "too large", new[] { "--headless", "--autoplay", "--scene", "runner", "--reaction", "2001" })]
    [InlineData("--reaction", "given twice", new[] { "--headless", "--autoplay", "--scene", "runner", "--reaction", "1", "--reaction", "2" })]
    [InlineData("--reaction", "only meaningful with --autoplay", new[] { "--headless", "--scene", "runner", "--reaction", "250" })]
    [InlineData("--reaction", "no built-in player with a reaction time", new[] { "--headless", "--autoplay", "--reaction", "250" })]
    [InlineData("--reaction", "leave --reaction out", new[] { "--replay", "{dir}/s.jsonl", "--reaction", "250" })]
    [InlineData("--seed", "expected a whole number", new[] { "--headless", "--seed", "x" })]
    [InlineData("--seed", "too large", new[] { "--headless", "--seed", "3000000000" })]
    [InlineData("--seed", "too small", new[] { "--headless", "--seed", "-3000000000" })]
    [InlineData("--data-dir", "a value is missing", new[] { "--headless", "--data-dir", "--frames", "5" })]
    [InlineData("--data-dir", "empty", new[] { "--headless", "--data-dir", "" })]
    [InlineData("--data-dir", "empty", new[] { "--headless", "--data-dir", "   " })]
    [InlineData("--data-dir", "is a file", new[] { "--headless", "--data-dir", "{file}" })]
    [InlineData("--scene", "unknown scene", new[] { "--headless", "--scene", "no-such-scene" })]
    [InlineData("--screenshot", "must name a .png file", new[] { "--headless", "--screenshot", "{dir}/shot.jpg" })]
    [InlineData("--screenshot", "is a folder", new[] { "--headless", "--screenshot", "{dir}" })]
    [InlineData("--screenshot", "is a folder", new[] { "--headless", "--screenshot", "{dir}/shots.png/" })]
    [InlineData("--screenshot", "cannot be made", new[] { "--headless", "--screenshot", "{file}/shot.png" })]
    [InlineData("--record", "is a folder", new[] { "--headless", "--record", "{dir}" })]
    [InlineData("--record", "cannot be made", new[] { "--headless", "--record", "{file}/s.jsonl" })]
    [InlineData("--window", "only meaningful with --replay", new[] { "--window" })]
    [InlineData("--seed", "leave --seed out", new[] { "--replay", "{dir}/s.jsonl", "--seed", "4" })]
    [InlineData("--autoplay", "leave --autoplay out", new[] { "--replay", "{dir}/s.jsonl", "--autoplay" })]
    [InlineData("--frames", "leave --frames out", new[] { "--frames", "9", "--replay", "{dir}/s.jsonl" })]
    [InlineData("--record", "leave --record out", new[] { "--replay", "{dir}/s.jsonl", "--record", "{dir}/t.jsonl" })]
    [InlineData("--window", "--headless", new[] { "--replay", "{dir}/s.jsonl", "--window", "--headless" })]
    public void Run_BadOption_ExitsTwoNamingIt(string named, string says, string[] args)
    {
        // The folder and the plain file must exist before the run, because some rows expect "is a
        // folder" or "is a file". A path such as "{file}/shot.png" has a file where its folder
        // should be, so that folder cannot be made.
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "plain.txt");
        File.WriteAllText(file, "not a folder");
        var resolved = args.Select(a => a.Replace("{file}", file).Replace("{dir}", dataDir)).ToArray();

        var code = Run(resolved);

        Assert.Equal(2, code);
        var err = _err.ToString();
        // The message has to name the option and also give the reason. For two options that
        // exclude each other, the last row uses both columns for names: --window and --headless.
        Assert.Contains(named, err);
        Assert.Contains(says, err);
        Assert.Equal("", _out.ToString());
        Assert.False(File.Exists(Path.Combine(dataDir, SettingsStore.FileName)), "nothing ran");
    }

    /// <summary>
    /// Wins one level while nothing can be written. The win counts in the summary, the level
    /// reported stays at the stored 1, and the error text tells of the 2 that was reached only in
    /// memory.
    /// </summary>
    [ReadOnlyFolderFact]
    public void Run_ReadOnlyDataFolder_ReportsTheStoredLevelAndExitsFour()
    {
        Directory.CreateDirectory(dataDir);
        // Written while the folder still accepts files, so the run has a stored level to fall back
        // on.
        File.WriteAllText(Path.Combine(dataDir, SettingsStore.FileName), "{\"version\":1,\"int\":{\"Level\":1}}");
        Assert.True(ReadOnlyFolder.TryMake(dataDir, out var reason), reason);
        int code;
        try
        {
            // The code is kept and checked only after the folder is writable again, so a failed
            // assertion cannot skip the undo.
            code = Run("--headless", "--autoplay", "--levels", "1", "--seed", "7", "--data-dir", dataDir);
        }
        finally
        {
            // Runs even when the game throws; otherwise the folder would stay read-only after the
            // test.
            ReadOnlyFolder.Undo(dataDir);
        }

        Assert.Equal(ExitCodes.SettingsNotSaved, code);
        var summary = Summary();
        Assert.Equal(1, summary.GetProperty("wins").GetInt32());
        Assert.Equal(1, summary.GetProperty("level").GetInt32()); // what the file holds, not the 2 the run reached
        Assert.Contains("Settings could not be saved", _err.ToString());
        Assert.Contains("the run reached 2", _err.ToString());
        Assert.Contains("\"Level\":1", File.ReadAllText(Path.Combine(dataDir, SettingsStore.FileName)));
    }

    [Fact]
    public void Run_AutoplayThatFinishesNothing_StopsAtTheCapSaysSoAndExitsFive()
    {
        // A flow with an empty level: the built-in player starts it, and nothing can ever end it.
        SceneCatalog.Register("stuck-test", static () => new GameSetup("stuck-test", FlowScenes.BuildList("stuck-test", null), static _ => new FlowAutoPlayer()));

        var code = Run("--headless", "--scene", "stuck-test", "--autoplay", "--levels", "2", "--data-dir", dataDir);

        // With no attempt finished, the silence is counted from the start of the run, so the run
        // lasts exactly the cap and the message reads 0 of the 2 levels asked for.
        Assert.Equal(ExitCodes.NoProgress, code);
        Assert.Equal(App.AutoplayFrameCap, Summary().GetProperty("frames").GetInt64());
        Assert.Contains("finished no attempt in " + App.AutoplayFrameCap + " frames (0 of 2 finished)", _err.ToString());
    }

    [Fact]
    public void ProgressWatch_AttemptsKeepFinishing_NeverStops_ButSilenceAsLongAsTheCapDoes()
    {
        // The watch is not handed the attempts; it learns of them through RunStats, which is
        // static. Counts left by an earlier test would blur the result, and the reset at the end
        // keeps these from the next one.
        RunStats.Reset();
        var watch = new ProgressWatch(active: true, cap: 100);
        for (var frame = 1L; frame <= 5_000; frame++)
        {
            // An attempt every 99 frames: slow, but making progress.
            if (frame % 99 == 0) RunStats.RecordEnd(won: true);
            // Attempts end at frames 99, 198 and so on, so the silence never reaches the cap of
            // 100 although the total runs far past it.
            Assert.False(watch.Stuck(frame), "stopped at frame " + frame);
        }
        // The last multiple of 99 in the loop: 5000 % 99 is 50, so last is 4950. Frame 5049 is
        // then 99 frames of silence and still allowed, while frame 5050 makes 100 and stops.
        var last = 5_000 - 5_000 % 99;
        Assert.False(watch.Stuck(last + 99));
        Assert.True(watch.Stuck(last + 100));
        Assert.True(watch.IsStuck);
        // An inactive watch stays quiet even at frame 1000 with a cap of 1.
        Assert.False(new ProgressWatch(active: false, cap: 1).Stuck(1_000));
        RunStats.Reset();
    }

    [Fact]
    public void Run_NoWindowBackend_ExitsThreeSuggestingHeadless()
    {
        // Neither --headless nor a window delegate is given, so the run has nothing to show itself
        // with and must point to the option that works.
        var code = Run("--frames", "5", "--data-dir", dataDir);

        Assert.Equal(3, code);
        Assert.Contains("--headless", _err.ToString());
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--no-vsync" }, false)]
    public void Run_InAWindow_WaitsForTheRefreshUnlessAskedNotTo(string[] extra, bool vsync)
    {
        // Starts as null so that a delegate that was never called fails the comparison below, for
        // either expected value.
        bool? seen = null;
        var args = new List<string> { "--frames", "3", "--data-dir", dataDir };
        args.AddRange(extra);

        var code = App.Run(args, _out, _err, run =>
        {
            // Notes the setting that the parsed options produced and returns without opening a
            // window; the returned 0 becomes the exit code.
            seen = run.VSync;
            return 0;
        });

        Assert.Equal(0, code);
        Assert.Equal(vsync, seen);
    }

    [Fact]
    public void Run_RecordingWhenTheWindowCannotOpen_ExitsWithItsCodeAndTheFileStillEnds()
    {
        var record = Path.Combine(dataDir, "s.jsonl");

        var code = App.Run(new[] { "--frames", "3", "--data-dir", dataDir, "--record", record }, _out, _err, static _ => ExitCodes.NoDisplay);

        // The delegate's code must come through unchanged even though a recording had to be closed
        // on the way out.
        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Equal("", _out.ToString());
        // The end line carries frame 0 because no frame was played. It must be the file's last
        // line, so the recording is complete even after a failed start.
        Assert.Equal("{\"f\":0,\"e\":\"end\"}", File.ReadAllLines(record)[^1]);
    }

    [Fact]
    public void Run_Help_PrintsUsageAndExitsZero()
    {
        // Help goes to standard output and counts as success, unlike a bad option, which writes to
        // standard error and exits with 2.
        var code = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--data-dir", _out.ToString());
    }
}
