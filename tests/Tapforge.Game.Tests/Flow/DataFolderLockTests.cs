/*
 * Checks that a data folder serves one running game at a time. The first two tests take the lock
 * themselves and call App.Run in the same process, one for a refused run and one for a replay that
 * needs no lock on the default folder. The last starts real processes, since only those can show
 * that the hold ends when a game is killed. The settings file serves as evidence throughout: its
 * content shows whether a refused run wrote, and its appearance shows that a started game holds
 * the folder.
 */
using System.Diagnostics;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Tests.Flow;

/// <summary>One running game per data folder: a second one is refused before it reads or writes anything.</summary>
[Collection("World")]
public sealed class DataFolderLockTests : GameTestBase
{
    /// <summary>
    /// Level 4 differs from the level 1 of a fresh game, so both an overwrite and a lost file would
    /// show.
    /// </summary>
    private const string Progress = "{\"version\":1,\"int\":{\"Level\":4}}";

    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public DataFolderLockTests() => Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;

    private string Settings => Path.Combine(dataDir, SettingsStore.FileName);

    [Theory]
    [InlineData("--headless", "--autoplay", "--levels", "1", "--data-dir", "{dir}")]
    [InlineData("--headless", "--frames", "5", "--data-dir", "{dir}", "--record", "{dir}/session.jsonl")]
    public void Run_FolderHeldByAnotherGame_ExitsSevenAndTouchesNothing(params string[] args)
    {
        File.WriteAllText(Settings, Progress);
        // The hold lasts for this block only; disposing it is what lets the run after it succeed.
        using (var other = DataFolderLock.TryTake(dataDir, out _))
        {
            Assert.NotNull(other);

            var code = App.Run(args.Select(a => a.Replace("{dir}", dataDir)).ToArray(), _out, _err);

            Assert.Equal(ExitCodes.DataFolderInUse, code);
            Assert.Equal("", _out.ToString());
            Assert.Contains("\"" + dataDir + "\" is in use by another game that is still running", _err.ToString());
            Assert.Equal(Progress, File.ReadAllText(Settings));
            // The full listing also proves that the refused --record made no session.jsonl. Only
            // the actual names are sorted, so the expected ones must be written in ordinal order.
            Assert.Equal(new[] { SettingsStore.FileName, DataFolderLock.FileName }, Directory.GetFiles(dataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }

        // Let go, the folder takes the next game, which finds the progress as it was.
        Assert.Equal(ExitCodes.Ok, App.Run(new[] { "--headless", "--frames", "5", "--data-dir", dataDir }, _out, _err));
        Assert.Contains("\"level\":4", _out.ToString());
    }

    [Fact]
    public void Run_ReplayWithoutDataDir_PlaysBesideAGameOnTheDefaultFolder()
    {
        var session = Path.Combine(dataDir, "tap.jsonl");
        File.WriteAllLines(session, new[]
        {
            "{\"format\":\"tapforge-session\",\"version\":1,\"scene\":\"brawler\",\"seed\":3,\"screen\":{\"w\":720,\"h\":1280}}",
            "{\"f\":20,\"e\":\"end\"}",
        });
        // Makes the test's folder the default one and then holds it, so a replay that tried to
        // lock the default folder would be refused.
        AppInfo.DataPath = dataDir;
        using var game = DataFolderLock.TryTake(dataDir, out _);
        Assert.NotNull(game);

        var code = App.Run(new[] { "--replay", session }, _out, _err);

        Assert.Equal(ExitCodes.Ok, code);
        // The session's only event is its end at frame 20, which sets the number of frames played.
        Assert.Contains("\"frames\":20", _out.ToString());
    }

    [Fact]
    public async Task Process_SecondGameWhileTheFirstRuns_IsRefused_AndAKilledGameLeavesTheFolderFree()
    {
        // The frame count is far more than the test waits for, so the game runs until it is
        // killed.
        using var first = GameProcess.Start("--headless", "--autoplay", "--frames", "100000000", "--data-dir", dataDir);
        // Read as it comes, so a full pipe never holds the game up.
        var firstOut = first.StandardOutput.ReadToEndAsync();
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            // Its first frame's save is proof that it holds the folder: the lock comes before the settings.
            var clock = Stopwatch.StartNew();
            // Waiting ends in one of three ways: the settings appear, the game exits early and its
            // error text is reported, or a minute passes.
            while (!File.Exists(Settings))
            {
                if (first.HasExited) Assert.Fail("the first game ended by itself: " + await firstErr);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the first game wrote no settings within a minute");
                await Task.Delay(20);
            }

            var second = await GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dataDir });

            Assert.Equal(ExitCodes.DataFolderInUse, second.Code);
            Assert.Equal("", second.Out);
            Assert.Contains("is in use by another game that is still running", second.Err);
            // Stack trace lines start this way; the refusal must be a plain message and not an
            // unhandled exception.
            Assert.DoesNotContain("   at ", second.Err);
        }
        finally
        {
            // SIGKILL: no clean-up of its own, only what the system does for a dead process.
            first.Kill();
            // The third game may start only once the first is really gone. Its exit also closes
            // the pipes, which lets both pending reads finish.
            await first.WaitForExitAsync();
            await Task.WhenAll(firstOut, firstErr);
        }

        // The killed game could not release anything itself, so success here shows that the hold
        // goes with the process and needs no clean-up.
        var third = await GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dataDir });
        Assert.True(third.Code == ExitCodes.Ok, "exit " + third.Code + ": " + third.Err);
        Assert.Contains("\"frames\":5", third.Out);
    }
}
