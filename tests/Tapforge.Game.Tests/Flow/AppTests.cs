using System.Text.Json;
using Tapforge.Desktop;
using Tapforge.Engine.Platform;
using Tapforge.Game.Publisher;

namespace Tapforge.Game.Tests.Flow;

/// <summary>The executable's command line, run in-process.</summary>
[Collection("World")]
public sealed class AppTests : GameTestBase
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public AppTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private int Run(params string[] args) => App.Run(args, _out, _err);

    private JsonElement Summary()
    {
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var doc = JsonDocument.Parse(Assert.Single(lines));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Run_HeadlessFrames_PrintsSummaryAndExitsZero()
    {
        var code = Run("--headless", "--frames", "120", "--data-dir", dataDir);

        Assert.Equal(0, code);
        var summary = Summary();
        Assert.Equal(120, summary.GetProperty("frames").GetInt64());
        Assert.Equal("brawler", summary.GetProperty("scene").GetString());
        Assert.Equal(1, summary.GetProperty("level").GetInt32());
        Assert.Equal(0, summary.GetProperty("attempts").GetInt32());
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
        Assert.Contains(File.ReadAllLines(log), l => l.Contains("\"event\":\"game_started\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--no-such-option", new[] { "--no-such-option" })]
    [InlineData("--frames", new[] { "--headless", "--frames", "abc" })]
    [InlineData("--frames", new[] { "--headless", "--frames", "0" })]
    [InlineData("--frames", new[] { "--headless", "--frames" })]
    [InlineData("--levels", new[] { "--headless", "--levels", "3" })]
    [InlineData("--seed", new[] { "--headless", "--seed", "x" })]
    [InlineData("--data-dir", new[] { "--headless", "--data-dir", "--frames", "5" })]
    [InlineData("--scene", new[] { "--headless", "--scene", "no-such-scene" })]
    public void Run_BadOption_ExitsTwoNamingIt(string named, string[] args)
    {
        var code = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(named, _err.ToString());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Run_NoWindowBackend_ExitsThreeSuggestingHeadless()
    {
        var code = Run("--frames", "5", "--data-dir", dataDir);

        Assert.Equal(3, code);
        Assert.Contains("--headless", _err.ToString());
    }

    [Fact]
    public void Run_Help_PrintsUsageAndExitsZero()
    {
        var code = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--data-dir", _out.ToString());
    }
}
