/*
 * Ends level 6 once by a win and once by a death, and checks the end screen that belongs to each
 * outcome. The power is set by hand after the start, so the expected text is known.
 */
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class BrawlerEndScreenTests : BrawlerLevelFixture
{
    public BrawlerEndScreenTests()
        : base(seed: 2, level: 6)
    {
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndScreen_LevelEnds_ShowsTheLevelPlayedAndThePowerReached(bool win)
    {
        StartGame();
        Player.power = 123;
        var canvas = win ? UIManager.inst!.winCanvas! : UIManager.inst!.loseCanvas!;
        var screen = canvas.GetComponent<EndScreen>()!;

        if (win) LevelManager.inst!.OnLevelFinished();
        else Player.Death();
        Tick();
        Assert.False(screen.IsShown);
        // The screen comes up with a delay: not after one tick, but within 200 more.
        for (var i = 0; i < 200 && !screen.IsShown; i++) Tick();

        Assert.True(screen.IsShown);
        Assert.Equal("LEVEL 6", screen.levelText!.Text);
        Assert.Equal("POWER 123", screen.detailText!.Text);
        Assert.False(Player.powerText!.SceneObject.ActiveSelf); // the screen shows the number now
        // No enemy's number shows through the screen next to the result line either.
        var enemies = RoadGenerator.instance.blockChunks.SelectMany(c => c.blocks).Select(b => b.enemy!).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.False(e.powerText!.SceneObject.ActiveSelf, e.Name + " still shows " + e.powerText.Text));
    }
}
