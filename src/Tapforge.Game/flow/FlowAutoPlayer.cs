using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Flow;

/// <summary>
/// The built-in player's share of the game flow: taps start on the main menu and the button of
/// the win or lose screen, through the same pointer input a person uses. Modes play the level
/// itself in <see cref="PlayLevel"/>.
/// </summary>
public class FlowAutoPlayer : IAutoPlayer
{
    /// <summary>Frames to look at the end screen before pressing its button.</summary>
    public int EndScreenFrames { get; set; } = 45;

    private int _holdFrames;
    private bool _releaseNext;
    private Vector2 _pointer = new(360f, 640f);
    private int _endScreenSeen;
    private InputModel? _input;

    public void BeforeFrame(World world)
    {
        _input = world.Input;
        if (_releaseNext)
        {
            _releaseNext = false;
            Feed(false, _pointer);
            return;
        }
        if (_holdFrames > 0)
        {
            _holdFrames--;
            Feed(true, _pointer);
            if (_holdFrames == 0) _releaseNext = true;
            return;
        }
        var ui = UIManager.inst;
        if (ui == null || ui.IsDestroyed)
        {
            Idle();
            return;
        }
        // The rate-the-game dialog covers the screen: answer it as a person would, with "later".
        var rate = RatePopupDialog.Shown;
        if (rate != null && !rate.IsDestroyed && rate.laterButton != null)
        {
            Tap(Ui.Centre(rate.laterButton));
            return;
        }
        var end = Shown(ui.winCanvas) ? ui.winCanvas : Shown(ui.loseCanvas) ? ui.loseCanvas : null;
        if (end != null)
        {
            // A person reads the screen once it has come up, not while the finish still plays.
            var entrance = end.GetComponent<EndScreen>();
            if (entrance != null && !entrance.IsShown)
            {
                _endScreenSeen = 0;
                Idle();
                return;
            }
            if (++_endScreenSeen < EndScreenFrames)
            {
                Idle();
                return;
            }
            _endScreenSeen = 0;
            var button = end.GetComponentInChildren<UiButton>();
            if (button != null) Tap(Ui.Centre(button));
            return;
        }
        _endScreenSeen = 0;
        var menu = ui.playingMenu;
        if (menu?.mainMenu != null && menu.mainMenu.ActiveInHierarchy)
        {
            StartGame(world);
            return;
        }
        PlayLevel(world);
    }

    /// <summary>The first touch on the start screen: a tap in its middle unless a mode starts otherwise.</summary>
    protected virtual void StartGame(World world) => Tap(world.Host.ScreenSize * 0.5f);

    /// <summary>One frame of playing the level; the flow alone has nothing to play.</summary>
    protected virtual void PlayLevel(World world) => Idle();

    /// <summary>Presses at a point now and releases it after <paramref name="frames"/> frames.</summary>
    protected void Tap(Vector2 at, int frames = 1)
    {
        _pointer = at;
        Feed(true, at);
        _holdFrames = Math.Max(0, frames - 1);
        _releaseNext = _holdFrames == 0;
    }

    /// <summary>Moves the pointer while it is held (a drag) or not.</summary>
    protected void Pointer(bool held, Vector2 at)
    {
        _pointer = at;
        Feed(held, at);
    }

    protected void Idle() => Feed(false, _pointer);

    /// <summary>Where this player's pointer enters: the input of the world being played.</summary>
    private void Feed(bool held, Vector2 at) => _input?.SetPointer(held, at);

    private static bool Shown(SceneObject? canvas) => canvas != null && canvas.ActiveInHierarchy;
}
