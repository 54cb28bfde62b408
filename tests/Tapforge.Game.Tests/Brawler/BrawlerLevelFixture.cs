using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The real brawler level as the game builds it (first scene, game scene, road of the seed), on
/// the fixed clock, with the built-in player at hand; a fresh settings folder per test.
/// </summary>
public abstract class BrawlerLevelFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-level-" + Guid.NewGuid().ToString("N"));
    protected readonly World world;
    protected readonly BrawlerAutoPlayer bot;

    protected BrawlerLevelFixture(int seed, int level = 1)
    {
        GameTime.Reset();
        InputState.Reset();
        GameStatics.ResetAll();
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
        if (level != 1) SettingsStore.SetInt("Level", level);
        GlobalRandom.InitState(seed);
        world = new World();
        var setup = BrawlerContent.Setup();
        world.SetBuildList(setup.BuildList);
        bot = (BrawlerAutoPlayer)setup.AutoPlayer!(world);
        world.LoadScene(FlowScenes.FirstSceneIndex);
        for (var i = 0; i < 300 && (world.ActiveSceneIndex != FlowScenes.GameSceneIndex || UIManager.inst == null); i++) Tick();
        Assert.Equal(FlowScenes.GameSceneIndex, world.ActiveSceneIndex);
        Tick(2);
    }

    public void Dispose()
    {
        SettingsStore.Close();
        GameStatics.ResetAll();
        InputState.Reset();
        GameTime.Reset();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected StickmanPlayer Player => PowerManager.instance.player!;

    protected PlayerController Controller => Player.controller!;

    /// <summary>Taps start the way a person does: through the start screen's button.</summary>
    protected void StartGame()
    {
        UIManager.inst!.playingMenu!.OnStartPlay();
        Tick();
    }

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>One frame with the built-in player at the controls.</summary>
    protected void Play(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            bot.BeforeFrame(world);
            world.Tick(Frame);
        }
    }

    protected int PlayUntil(Func<bool> done, int max = 3000)
    {
        var n = 0;
        while (!done() && n < max)
        {
            Play();
            n++;
        }
        Assert.True(done(), "condition not reached in " + max + " frames");
        return n;
    }
}
