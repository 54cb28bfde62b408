using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The real brawler level as the game builds it (first scene, then the game scene with the road
/// of the seed), on the fixed clock, with the built-in player at hand.
/// </summary>
public abstract class BrawlerLevelFixture : GameTestBase
{
    protected readonly BrawlerAutoPlayer bot;

    protected BrawlerLevelFixture(int seed, int level = 1)
    {
        if (level != 1) SettingsStore.SetInt("Level", level);
        GlobalRandom.InitState(seed);
        var setup = BrawlerContent.Setup();
        world.SetBuildList(setup.BuildList);
        bot = (BrawlerAutoPlayer)setup.AutoPlayer!(world);
        world.LoadScene(FlowScenes.FirstSceneIndex);
        for (var i = 0; i < 300 && (world.ActiveSceneIndex != FlowScenes.GameSceneIndex || UIManager.inst == null); i++) Tick();
        Assert.Equal(FlowScenes.GameSceneIndex, world.ActiveSceneIndex);
        Tick(2);
    }

    protected static StickmanPlayer Player => PowerManager.instance.player!;

    protected static PlayerController Controller => Player.controller!;

    /// <summary>The first tap: the start screen's own action.</summary>
    protected void StartGame()
    {
        UIManager.inst!.playingMenu!.OnStartPlay();
        Tick();
    }

    /// <summary>Frames with the built-in player at the controls.</summary>
    protected void Play(int frames = 1) => PlayWith(bot, frames);

    protected int PlayUntil(Func<bool> done, int max = 3000) => PlayWithUntil(bot, done, max);
}
