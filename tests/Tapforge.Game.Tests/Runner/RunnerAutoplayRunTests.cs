/*
 * Runs the game through App.Run in headless autoplay and compares what it leaves behind: the JSON
 * summary on standard output, the analytics file and the settings store. One test plays five
 * levels and checks that the three records agree. The other plays the same seed twice with a
 * reaction time and expects equal summaries apart from the frame timing.
 */
using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The runner's built-in player through the command line, as a bot or CI would run it.</summary>
[Collection("World")]
public sealed class RunnerAutoplayRunTests : GameTestBase
{
    /// <summary>
    /// Fixes the reported network state, so the runs do not depend on the machine's own connection.
    /// </summary>
    public RunnerAutoplayRunTests() => Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;

    [Fact]
    public void Run_AutoplayFiveLevels_WinsEveryOneAndStoreAndAnalyticsAgree()
    {
        var stdout = new StringWriter();

        var code = App.Run(new[] { "--headless", "--autoplay", "--scene", "runner", "--levels", "5", "--seed", "7", "--data-dir", dataDir }, stdout, new StringWriter());

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout.ToString());
        var summary = doc.RootElement;
        Assert.Equal(5, summary.GetProperty("attempts").GetInt32());
        Assert.Equal(5, summary.GetProperty("wins").GetInt32());
        // The level to play next: starting at 1, five wins lead to 6.
        Assert.Equal(6, summary.GetProperty("level").GetInt32());
        var tracks = summary.GetProperty("track").GetString()!.Split(" | ");
        Assert.Equal(5, tracks.Length);
        Assert.StartsWith("L1 o0 Mobs:", tracks[0]);
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        Assert.Equal(5, lines.Count(l => l.Contains("\"game_started\"", StringComparison.Ordinal)));
        Assert.Equal(5, lines.Count(l => l.Contains("\"game_finished\",\"completed\":true", StringComparison.Ordinal)));
        // Opened again from the run's folder, so the value read is the one that was stored; closed
        // afterwards because the store is static.
        SettingsStore.Open(dataDir);
        Assert.Equal(6, SettingsStore.GetInt("Level"));
        SettingsStore.Close();
    }

    [Fact]
    public void Run_AutoplayWithAReactionTime_PlaysThroughTheStickAndTheSameSeedPlaysTheSame()
    {
        string RunOnce(string dir)
        {
            var stdout = new StringWriter();
            var code = App.Run(new[] { "--headless", "--autoplay", "--reaction", "250", "--scene", "runner", "--levels", "2", "--seed", "3", "--data-dir", dir }, stdout, new StringWriter());
            Assert.Equal(0, code);
            return stdout.ToString();
        }

        var first = RunOnce(dataDir);
        // A folder of its own, so the second run does not start from the level and other state the
        // first one stored.
        var second = RunOnce(Path.Combine(dataDir, "again"));

        using var doc = JsonDocument.Parse(first);
        Assert.Equal(2, doc.RootElement.GetProperty("attempts").GetInt32());
        // Without this, two runs that both lost in the same way would also pass the comparison
        // below.
        Assert.Equal(2, doc.RootElement.GetProperty("wins").GetInt32());
        // Everything but the timing: the same seed, the same play.
        static string Played(string summary) => System.Text.RegularExpressions.Regex.Replace(summary, "\"ms_per_frame\":[0-9.]+", "");
        Assert.Equal(Played(first), Played(second));
    }
}
