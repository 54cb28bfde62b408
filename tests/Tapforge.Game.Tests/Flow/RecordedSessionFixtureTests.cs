using Tapforge.Desktop;
using Tapforge.Engine.Platform;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// Sessions recorded with --record and kept as fixtures: two built-in player runs and two played
/// by hand in the window. A change that should not alter play replays each with exit 0; one that
/// should records them again and says so in its commit.
/// </summary>
[Collection("World")]
public sealed class RecordedSessionFixtureTests : GameTestBase
{
    public RecordedSessionFixtureTests()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Theory]
    [InlineData("brawler-autoplay-3-levels.jsonl")]
    [InlineData("runner-autoplay-3-levels.jsonl")]
    [InlineData("brawler-window-by-hand.jsonl")]
    [InlineData("runner-window-by-hand.jsonl")]
    public void Replay_RecordedFixture_EndsAsRecorded(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "sessions", name);
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = App.Run(["--replay", file, "--data-dir", Path.Combine(dataDir, "replayed")], output, errors);

        Assert.True(code == 0, $"exit {code}: {errors}");
    }
}
