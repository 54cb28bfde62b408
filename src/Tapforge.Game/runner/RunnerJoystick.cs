using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Runner;

/// <summary>
/// Shows the runner's on-screen stick: a ring at rest near the bottom of the screen, which jumps
/// under the finger where it presses (anywhere on the lower part of the screen) and comes back
/// when the finger lifts, with the knob following the finger along the ring's diameter.
/// </summary>
public sealed class RunnerJoystick : Component
{
    /// <summary>Diameter of the ring and of the knob, canvas units.</summary>
    public const float BaseSize = 240f;
    public const float KnobSize = 112f;

    public Joystick? joystick;
    public UiImage? ring;
    public UiImage? knob;
    public Vector2 restPosition;

    private static readonly Color RingIdle = new(1f, 1f, 1f, 0.45f);
    private static readonly Color RingHeld = new(1f, 1f, 1f, 0.8f);
    private static readonly Color KnobIdle = new(1f, 0.78f, 0.25f, 0.7f);
    private static readonly Color KnobHeld = new(1f, 0.78f, 0.25f, 1f);

    private Look _look;

    protected override void LateUpdate()
    {
        if (joystick == null || ring == null || knob == null) return;
        var held = joystick.IsHeld;
        if (!held && ring.Box.AnchoredPosition != restPosition) ring.Box.AnchoredPosition = restPosition;
        // While the runner is out of the player's hands (the run-out, the final stretch, a fall)
        // the stick steers nothing, so it is not shown.
        var runner = Player.player;
        var usable = runner != null && !runner.IsDestroyed && !runner.controllerLocked && !runner.IsDead;
        var look = !usable ? Look.Hidden : held ? Look.Held : Look.Idle;
        if (look == _look) return;
        _look = look;
        ring.Color = look switch { Look.Held => RingHeld, Look.Idle => RingIdle, _ => Color.Clear };
        knob.Color = look switch { Look.Held => KnobHeld, Look.Idle => KnobIdle, _ => Color.Clear };
    }

    private enum Look
    {
        Unset,
        Idle,
        Held,
        Hidden,
    }

    /// <summary>
    /// Builds the stick into <paramref name="parent"/> (the in-play menu): the touch zone over the
    /// lower part of the screen, on top of the menu's full-screen touch area, the ring and the knob.
    /// </summary>
    public static Joystick Build(Transform parent, RunnerLooks looks, out RunnerJoystick view)
    {
        var zone = new SceneObject("Joystick", parent).AddComponent<UiImage>();
        zone.Color = Color.Clear;
        zone.Box.AnchorMin = Vector2.Zero;
        zone.Box.AnchorMax = new Vector2(1f, 0.68f);
        zone.Box.SizeDelta = Vector2.Zero;
        zone.Box.AnchoredPosition = Vector2.Zero;
        var stick = zone.SceneObject.AddComponent<Joystick>();
        stick.Mode = JoystickMode.Floating;
        stick.Axes = JoystickAxes.Horizontal;
        stick.DeadZone = 0.05f;

        var ring = new SceneObject("Ring", zone.Transform).AddComponent<UiImage>();
        ring.Texture = looks.JoystickRing;
        ring.RaycastTarget = false;
        ring.Box.AnchorMin = ring.Box.AnchorMax = new Vector2(0.5f, 0f);
        ring.Box.SizeDelta = new Vector2(BaseSize, BaseSize);
        var rest = new Vector2(0f, 250f);
        ring.Box.AnchoredPosition = rest;

        var knob = new SceneObject("Knob", ring.Transform).AddComponent<UiImage>();
        knob.Texture = looks.JoystickKnob;
        knob.RaycastTarget = false;
        knob.Box.SizeDelta = new Vector2(KnobSize, KnobSize);

        stick.Background = ring.Box;
        stick.Handle = knob.Box;
        view = zone.SceneObject.AddComponent<RunnerJoystick>();
        view.joystick = stick;
        view.ring = ring;
        view.knob = knob;
        view.restPosition = rest;
        return stick;
    }
}
