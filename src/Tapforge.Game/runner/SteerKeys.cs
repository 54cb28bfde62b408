using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Runner;

/// <summary>
/// The arrow keys and A/D steer the runner as the stick does: a key held is a finger sliding out
/// from the middle, reaching a full slide after <see cref="SlideSeconds"/>, so a tap is a small
/// correction and a held key full speed; let go, it is back at rest. Through the same response as
/// the stick. On the start screen a steering key starts the run, as a touch does.
/// </summary>
public sealed class SteerKeys : Component
{
    /// <summary>How long a held key takes to give a full slide.</summary>
    public const float SlideSeconds = 0.25f;

    /// <summary>The stick whose response the keys share (linear without one).</summary>
    public Joystick? joystick;

    public PlayingMenu? menu;

    private float _slide;

    /// <summary>The keys' axis after the last step, −1 (left) to 1 (right).</summary>
    public float Axis { get; private set; }

    /// <summary>−1 for a left key held, 1 for a right key, 0 for both or none.</summary>
    public static int Held()
    {
        var left = InputState.GetKey(Key.Left) || InputState.GetKey(Key.A);
        var right = InputState.GetKey(Key.Right) || InputState.GetKey(Key.D);
        return left == right ? 0 : left ? -1 : 1;
    }

    /// <summary>Advances the slide by one physics step of <paramref name="dt"/> seconds; the new axis.</summary>
    public float Step(float dt)
    {
        var held = Held();
        if (held == 0 || float.Sign(_slide) == -held) _slide = 0f;
        if (held != 0) _slide = float.Clamp(_slide + held * dt / SlideSeconds, -1f, 1f);
        var m = float.Abs(_slide);
        var response = joystick != null && !joystick.IsDestroyed ? joystick.Response : 1f;
        Axis = float.CopySign(response > 0f && response != 1f && m > 0f ? float.Pow(m, response) : m, _slide);
        return Axis;
    }

    protected override void Update()
    {
        if (menu == null || menu.IsDestroyed || menu.mainMenu == null || !menu.mainMenu.ActiveInHierarchy) return;
        if (!InputState.GetKeyDown(Key.Left) && !InputState.GetKeyDown(Key.A) && !InputState.GetKeyDown(Key.Right) && !InputState.GetKeyDown(Key.D)) return;
        menu.OnStartPlay();
    }
}
