using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Flow;

/// <summary>
/// The keys every scene answers on a desktop, read from the frame's input events before anything
/// else sees them: P and Escape pause and resume, the Pause key (which the window also presses
/// when it loses the focus) only pauses, M mutes and unmutes. They are ordinary input, so a
/// recorded session holds them and its replay pauses and mutes where the recording did.
/// <para>
/// A pause holds the game's time (<see cref="TimeFreeze"/>, nested with an ad's hold), lowers
/// the music, shows the <see cref="PauseScreen"/>, and withholds the input from the game
/// (<see cref="InputModel.Withheld"/>) from that frame to the one it ends in, so no tap or key
/// meant for the pause screen reaches play. A tap on the screen ends it too.
/// </para>
/// </summary>
public sealed class DesktopKeys : WorldSystem
{
    /// <summary>The music's level while paused, as a share of its own.</summary>
    public const float PausedMusicDuck = 0.35f;

    private PauseScreen? _screen;

    /// <summary>Before the UI's events (-100), so the pause screen is up before a press is delivered.</summary>
    public override int Order => -200;

    public bool IsPaused { get; private set; }

    /// <summary>The world's desktop keys, added on first use.</summary>
    public static DesktopKeys Of(World world) => world.GetSystem<DesktopKeys>() ?? world.AddSystem(new DesktopKeys());

    public override void EarlyUpdate()
    {
        var wasPaused = IsPaused;
        var toggle = false;
        var pause = false;
        var mute = false;
        var events = World.Input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.KeyDown) continue;
            switch (e.Key)
            {
                case Key.P or Key.Escape: toggle = !toggle; break;
                case Key.Pause: pause = true; break;
                case Key.M: mute = !mute; break;
            }
        }
        if (mute)
        {
            SoundSettings.ToggleMute(World.Host.Audio);
            _screen?.ShowSound(World.Host.Audio.Muted);
        }
        if (IsPaused)
        {
            if (toggle && !pause) Resume();
            else TimeFreeze.Keep();
        }
        else if (toggle || pause)
        {
            Pause();
        }
        World.Input.Withheld = wasPaused || IsPaused;
    }

    /// <summary>Stops the game's time and shows the pause screen; nothing when already paused.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        TimeFreeze.Hold();
        World.Host.Audio.MusicDuck = PausedMusicDuck;
        if (_screen == null || _screen.IsDestroyed) _screen = PauseScreen.Build(World, this);
        _screen.Show(World.Host.Audio.Muted);
        GameSound.Play(SoundCue.Switch, 0.75f);
    }

    /// <summary>Hides the pause screen and lets the game's time go on at the scale it had (unless an ad still holds it).</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        TimeFreeze.Release();
        World.Host.Audio.MusicDuck = 1f;
        _screen?.Hide();
        GameSound.Play(SoundCue.Switch);
    }

    public override void OnSceneUnloaded()
    {
        // The screen is kept across loads; a world torn down with it is left to its owner.
        if (_screen != null && _screen.IsDestroyed) _screen = null;
    }
}
