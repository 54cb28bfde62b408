using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;
using Xunit.Abstractions;

namespace Tapforge.Game.Tests.Layout;

/// <summary>
/// The built-in players play whole levels of both modes at a phone's, a small phone's and a short
/// wide window's size, and every drawn frame is checked for what a player can read
/// (<see cref="LayoutCheck"/>). The screen size is set on the world as a session sets it, and text
/// is measured with the shipped font as the window measures it, so the layout is the window's.
/// </summary>
[Collection("World")]
public sealed class ScreenLayoutTests : GameTestBase
{
    // A level ends well inside this; the end screen then stays up until the player taps on.
    private const int MaxFrames = 9000;

    private readonly ITestOutputHelper _output;

    public ScreenLayoutTests(ITestOutputHelper output)
    {
        _output = output;
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Theory]
    [InlineData("brawler", 720, 1280, 5, 1)]
    [InlineData("brawler", 387, 688, 5, 1)]
    [InlineData("brawler", 1200, 700, 5, 1)]
    [InlineData("brawler", 720, 1280, 12, 3)]
    [InlineData("brawler", 1200, 700, 12, 3)]
    [InlineData("runner", 720, 1280, 5, 1)]
    [InlineData("runner", 387, 688, 5, 1)]
    [InlineData("runner", 1200, 700, 5, 1)]
    [InlineData("runner", 720, 1280, 7, 2)]
    public void Layout_AutoplayedLevel_NumbersReadableApartOverTheirOwnersAndResultsUncovered(string mode, int width, int height, int seed, int level)
    {
        var check = Play(mode, new Vector2(width, height), seed, level, attempts: 1);

        _output.WriteLine(mode + " " + width + "x" + height + " seed " + seed + " level " + level + ": " + check.Figures());
        Assert.True(check.Clean, check.Report());
        Assert.True(check.NumberFrames > 1000, "only " + check.NumberFrames + " frames showed a number");
    }

    /// <summary>Plays <paramref name="attempts"/> attempts with the mode's built-in player, checking each frame as it is drawn, and a while of the end screen after.</summary>
    private LayoutCheck Play(string mode, Vector2 screen, int seed, int level, int attempts)
    {
        if (level != 1) SettingsStore.SetInt("Level", level);
        if (level != 1) SettingsStore.SetInt("playTimesCount", level - 1);
        GlobalRandom.InitState(seed);
        var setup = mode == RunnerContent.SceneName ? RunnerContent.Setup() : BrawlerContent.Setup();
        world.Host.ScreenSize = screen;
        world.Host.MeasureText = FontMeasure.Shared.Measure;
        world.SetBuildList(setup.BuildList);
        var player = setup.AutoPlayer!(world);
        world.LoadScene(FlowScenes.FirstSceneIndex);
        var check = new LayoutCheck();
        long frame = 0;
        Action draw = () => check.Frame(world, frame);
        long endedAt = -1;
        // The end screen fades in after the finish plays out (up to 4 s) and its burst lasts about 3 s.
        while (frame < MaxFrames && (endedAt < 0 || frame < endedAt + 480))
        {
            player.BeforeFrame(world);
            world.Tick(Frame, draw);
            frame++;
            if (endedAt < 0 && RunStats.Attempts >= attempts) endedAt = frame;
        }
        Assert.True(endedAt >= 0, "the built-in player finished no attempt in " + MaxFrames + " frames");
        return check;
    }
}
