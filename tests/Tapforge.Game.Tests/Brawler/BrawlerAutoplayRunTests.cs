/*
 * Runs the app in process through App.Run, capturing its output in string writers and keeping its
 * files below the test's data directory. One test plays two levels and compares three records of
 * that run: printed summary, analytics log and settings store. The other compares the road printed
 * by two runs with one seed.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>The built-in player through the command line, as a bot or CI would run it.</summary>
[Collection("World")]
public sealed class BrawlerAutoplayRunTests : GameTestBase
{
    [Fact]
    public void Run_AutoplayTwoLevels_WinsBothAndTheStoreAndAnalyticsAgree()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--headless", "--autoplay", "--levels", "2", "--seed", "7", "--data-dir", dataDir }, stdout, stderr);

        Assert.Equal(0, code);
        var summary = stdout.ToString();
        // Two wins from level 1 leave the player at level 3.
        Assert.Contains("\"attempts\":2,\"wins\":2,\"losses\":0,\"level\":3", summary);
        Assert.Contains("\"road\":\"", summary);
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        Assert.Equal(
            new[]
            {
                "{\"event\":\"game_started\",\"level\":\"1\"}",
                "{\"event\":\"game_finished\",\"completed\":true,\"score\":0.0,\"level\":\"1\"}",
                "{\"event\":\"game_started\",\"level\":\"2\"}",
                "{\"event\":\"game_finished\",\"completed\":true,\"score\":0.0,\"level\":\"2\"}",
            },
            lines.Take(4));
        // Opened on the run's own directory to read back what it saved, then closed because the
        // store is static.
        SettingsStore.Open(dataDir);
        Assert.Equal(3, SettingsStore.GetInt("Level"));
        Assert.Equal(2, SettingsStore.GetInt("playTimesCount"));
        Assert.Equal(0, SettingsStore.GetInt("loseTimesCount"));
        SettingsStore.Close();
    }

    [Fact]
    public void Run_SameSeedTwice_GivesTheSameRoad()
    {
        string Road(string dir)
        {
            var stdout = new StringWriter();
            Assert.Equal(0, App.Run(new[] { "--headless", "--frames", "60", "--seed", "7", "--data-dir", dir }, stdout, new StringWriter()));
            var s = stdout.ToString();
            var i = s.IndexOf("\"road\":", StringComparison.Ordinal);
            Assert.True(i >= 0, s);
            // Keeps everything from the road key to the end, so output before it may differ.
            return s[i..];
        }

        // Separate directories keep the first run's saved state from reaching the second.
        Assert.Equal(Road(Path.Combine(dataDir, "a")), Road(Path.Combine(dataDir, "b")));
    }
}
