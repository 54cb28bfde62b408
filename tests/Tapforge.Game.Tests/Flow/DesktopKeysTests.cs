/*
 * Checks how the pause and mute keys act on a running brawler world: pausing stops game time,
 * ducks the music and shows the pause screen, and resuming brings back the time scale that was in
 * force before. The tests feed keys through the world's input, tick frames and then read shared
 * state such as GameTime and the stored settings. The base fixture sets up the world before the
 * constructor looks up its DesktopKeys. One test overlaps a pause with an ad cover, because both
 * stop the same time scale.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Sound;
using Tapforge.Game.Tests.Brawler;

namespace Tapforge.Game.Tests.Flow;

/// <summary>P, Escape and the Pause key (the window's focus loss) on the brawler's start screen, M for the sound.</summary>
[Collection("World")]
public sealed class DesktopKeysTests : BrawlerLevelFixture
{
    private readonly DesktopKeys _keys;

    public DesktopKeysTests() : base(seed: 5) => _keys = DesktopKeys.Of(world);

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so two calls in a row count as two
    /// separate presses; the key's effect is in place on return.
    /// </summary>
    private void Press(Key key)
    {
        world.Input.SetKey(key, true);
        Tick();
        world.Input.SetKey(key, false);
        Tick();
    }

    /// <summary>
    /// Looked up afresh on each read, inactive objects included, so a hidden screen can still be
    /// checked after resuming.
    /// </summary>
    private static PauseScreen? Screen => World.Current.FindFirst<PauseScreen>(includeInactive: true);

    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.Pause, Key.P)]
    [InlineData(Key.P, Key.Escape)]
    public void Key_PausesThenResumes_TimeStopsAndComesBackAtItsScale(Key pause, Key resume)
    {
        GameTime.TimeScale = 0.5f;
        Tick(5);

        Press(pause);
        // Read once the pause is in force, so the 30 frames that follow must add exactly nothing.
        var stopped = GameTime.Elapsed;
        Tick(30);

        Assert.True(_keys.IsPaused);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(stopped, GameTime.Elapsed);
        Assert.True(Screen!.IsShown);
        Assert.Equal(DesktopKeys.PausedMusicDuck, world.Host.Audio.MusicDuck);

        Press(resume);
        Tick();

        Assert.False(_keys.IsPaused);
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.True(GameTime.Elapsed > stopped);
        Assert.False(Screen!.IsShown);
        Assert.Equal(1f, world.Host.Audio.MusicDuck);
    }

    [Fact]
    public void PauseKey_WhilePaused_KeepsThePause()
    {
        // Unlike P, which toggles, the Pause key only pauses; a second press must not resume.
        Press(Key.Pause);
        Press(Key.Pause);

        Assert.True(_keys.IsPaused);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void Tap_WhilePaused_GoesOnAndTheGameNeverSeesIt()
    {
        var menu = UIManager.inst!.playingMenu!;
        Press(Key.P);

        var centre = WorldHost.DefaultScreenSize / 2f;
        world.Input.SetPointer(true, centre);
        Tick();
        Assert.True(_keys.IsPaused);
        // The pointer is down in the input, yet the game's own state must not report it while
        // paused.
        Assert.False(InputState.PointerHeld);
        world.Input.SetPointer(false, centre);
        Tick();
        Tick(3);

        Assert.False(_keys.IsPaused);
        Assert.Equal(1f, GameTime.TimeScale);
        // The same tap on the start screen would have started the game.
        Assert.False(GameManager.inst!.isPlaying);
        Assert.True(menu.mainMenu!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_AndAnAdCover_TheGameComesBackOnlyWhenBothAreOver(bool pauseEndsFirst)
    {
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();
        GameTime.TimeScale = 0.5f;

        Press(Key.P);
        ads.SetTimeScaleActive(false);
        // The time scale is already 0 here, but the ad cover has to remember 0.5; remembering 0
        // would leave the game frozen after both end.
        Assert.Equal(0.5f, ads._onDisplayTimeScale);
        if (pauseEndsFirst)
        {
            Press(Key.P);
            Assert.Equal(0f, GameTime.TimeScale);
            ads.SetTimeScaleActive(true);
        }
        else
        {
            ads.SetTimeScaleActive(true);
            Tick();
            Assert.Equal(0f, GameTime.TimeScale);
            Press(Key.P);
        }

        Assert.Equal(0.5f, GameTime.TimeScale);
    }

    [Fact]
    public void MKey_MutesAndUnmutes_AndTheChoiceIsKept()
    {
        Press(Key.M);
        Assert.True(world.Host.Audio.Muted);
        Assert.Equal(1, SettingsStore.GetInt(SoundSettings.MutedKey));

        // The sound line is on the pause screen, so the game is paused first; M must still work
        // then and update the line at once.
        Press(Key.P);
        Assert.Equal(PauseScreen.SoundOff, Screen!.soundLine!.Text);
        Press(Key.M);

        Assert.False(world.Host.Audio.Muted);
        Assert.Equal(PauseScreen.SoundOn, Screen!.soundLine!.Text);
        Assert.Equal(0, SettingsStore.GetInt(SoundSettings.MutedKey));
    }
}
