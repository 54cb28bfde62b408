using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Runner;

/// <summary>
/// Shows the runner's on-screen stick: a ring at rest near the bottom of the screen, under the
/// runner and whole on screen in a window of any shape, which jumps under the finger where it
/// presses (anywhere on the lower part of the screen, as far as it stays whole on screen) and
/// comes back when the finger lifts, with the knob following the finger along the ring's
/// diameter and back at rest on release. A small slide is a small correction: the stick's
/// response (<see cref="Response"/>) gives a tenth of the sideways speed at a fifth of a radius,
/// and a slide to the ring's edge gives all of it.
/// </summary>
public sealed class RunnerJoystick : Component
{
    /// <summary>Diameter of the ring and of the knob, canvas units, where the screen is tall enough.</summary>
    public const float BaseSize = 240f;
    public const float KnobSize = 112f;

    /// <summary>The stick's response: the deflection's power that steers (see <see cref="Joystick.Response"/>).</summary>
    public const float Response = 1.5f;

    /// <summary>How high the ring's centre rests, as a share of the screen's height, where the screen is tall enough.</summary>
    public const float RestShare = 0.195f;

    /// <summary>
    /// The ring's top stays below this share of the screen's height: the camera keeps the runner's
    /// feet a little over a third of the way up the screen in a window of any shape, so the rest of
    /// the screen's lower third is the stick's.
    /// </summary>
    public const float ClearShare = 0.33f;

    public Joystick? joystick;
    public UiImage? ring;
    public UiImage? knob;

    private static readonly Color RingIdle = new(1f, 1f, 1f, 0.45f);
    private static readonly Color RingHeld = new(1f, 1f, 1f, 0.8f);
    private static readonly Color KnobIdle = new(1f, 0.78f, 0.25f, 0.7f);
    private static readonly Color KnobHeld = new(1f, 0.78f, 0.25f, 1f);

    private Look _look;

    protected override void LateUpdate()
    {
        if (joystick == null || ring == null || knob == null) return;
        var held = joystick.IsHeld;
        // Followed every frame, so a window resized in play moves (and sizes) the ring with it.
        if (!held && ring.Box.Canvas is { } canvas) Fit(canvas.Size.Y);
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

    /// <summary>
    /// The ring's diameter on a screen <paramref name="canvasHeight"/> canvas units high:
    /// <see cref="BaseSize"/>, or less where the screen's lower part under
    /// <see cref="ClearShare"/> of its height cannot hold it whole.
    /// </summary>
    public static float SizeFor(float canvasHeight) => float.Max(1f, float.Min(BaseSize, canvasHeight * ClearShare));

    /// <summary>
    /// Where the ring rests, in canvas units above the bottom middle of a screen
    /// <paramref name="canvasHeight"/> units high: <see cref="RestShare"/> of the height, always
    /// whole on screen and with its top under <see cref="ClearShare"/> of the height (a short window
    /// gets a smaller ring, <see cref="SizeFor"/>, rather than one over the runner or off the edge).
    /// </summary>
    public static Vector2 RestFor(float canvasHeight)
    {
        var radius = SizeFor(canvasHeight) * 0.5f;
        var y = float.Clamp(canvasHeight * RestShare, radius, float.Max(radius, canvasHeight * ClearShare - radius));
        return new Vector2(0f, y);
    }

    /// <summary>Sizes the ring and knob for the screen and puts the ring at rest.</summary>
    private void Fit(float canvasHeight)
    {
        var size = SizeFor(canvasHeight);
        var ringSize = new Vector2(size, size);
        if (ring!.Box.SizeDelta != ringSize)
        {
            ring.Box.SizeDelta = ringSize;
            var k = KnobSize * size / BaseSize;
            knob!.Box.SizeDelta = new Vector2(k, k);
        }
        var rest = RestFor(canvasHeight);
        if (ring.Box.AnchoredPosition != rest) ring.Box.AnchoredPosition = rest;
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
    public static Joystick Build(Transform parent, out RunnerJoystick view)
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
        stick.Response = Response;
        stick.KeepOnScreen = true;

        var ring = new SceneObject("Ring", zone.Transform).AddComponent<UiImage>();
        ring.Texture = RunnerTextures.JoystickRing;
        ring.RaycastTarget = false;
        ring.Box.AnchorMin = ring.Box.AnchorMax = new Vector2(0.5f, 0f);
        ring.Box.SizeDelta = new Vector2(BaseSize, BaseSize);

        var knob = new SceneObject("Knob", ring.Transform).AddComponent<UiImage>();
        knob.Texture = RunnerTextures.JoystickKnob;
        knob.RaycastTarget = false;
        knob.Box.SizeDelta = new Vector2(KnobSize, KnobSize);

        stick.Background = ring.Box;
        stick.Handle = knob.Box;
        view = zone.SceneObject.AddComponent<RunnerJoystick>();
        view.joystick = stick;
        view.ring = ring;
        view.knob = knob;
        if (ring.Box.Canvas is { } canvas) view.Fit(canvas.Size.Y);
        return stick;
    }
}
