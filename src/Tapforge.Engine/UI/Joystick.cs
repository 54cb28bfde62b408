using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// An on-screen stick. A press inside its rectangle and the drag that follows give
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in −1..1 (right and up positive): the
/// pointer's offset from the centre over the stick's radius, the length clamped to 1 and shaped
/// by <see cref="Response"/>. They go back to 0 on release or when the joystick is disabled. The
/// radius is half the smaller side of <see cref="Background"/> (its own rectangle when unset);
/// <see cref="Handle"/>, when set, is moved to show the deflection (under the finger).
/// </summary>
public sealed class Joystick : Component, IUiPointerHandler
{
    private Vector2 _input;
    private Vector2 _centre;

    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    /// <summary>Deflections shorter than this (0..1) read as 0.</summary>
    public float DeadZone { get; set; }

    /// <summary>
    /// The deflection's length is raised to this power before it is reported: 1 is linear; above 1
    /// a small slide gives a finer correction while a full slide still gives 1.
    /// </summary>
    public float Response { get; set; } = 1f;

    /// <summary>
    /// In <see cref="JoystickMode.Floating"/> mode, the background comes under the finger only as
    /// far as it stays whole on screen; the stick's centre is then where it is drawn, so what the
    /// finger sees is what steers.
    /// </summary>
    public bool KeepOnScreen { get; set; }

    /// <summary>How far the handle travels, in radii.</summary>
    public float HandleRange { get; set; } = 1f;

    public RectBox? Background { get; set; }

    public RectBox? Handle { get; set; }

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    public Vector2 Direction => _input;

    /// <summary>True between a press on the stick and its release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The deflection (in radii, signed) that reports <paramref name="axis"/>: the inverse of <see cref="Response"/>, past the dead zone.</summary>
    public float DeflectionFor(float axis)
    {
        var m = float.Min(1f, float.Abs(axis));
        if (m <= 0f) return 0f;
        var d = Response > 0f && Response != 1f ? float.Pow(m, 1f / Response) : m;
        return float.CopySign(float.Max(d, DeadZone), axis);
    }

    void IUiPointerHandler.OnPointerDown(PointerData e)
    {
        IsHeld = true;
        if (Mode == JoystickMode.Floating)
        {
            _centre = KeepOnScreen ? OnScreen(e.Position) : e.Position;
            Background?.SetScreenPosition(_centre);
        }
        else
        {
            _centre = (Background ?? GetComponent<RectBox>())?.ScreenRect.Center ?? e.Position;
        }
        Follow(e.Position);
    }

    void IUiPointerHandler.OnDrag(PointerData e)
    {
        if (IsHeld) Follow(e.Position);
    }

    void IUiPointerHandler.OnPointerUp(PointerData e) => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        _input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The point nearest <paramref name="at"/> where the background, centred, lies whole on the screen.</summary>
    private Vector2 OnScreen(Vector2 at)
    {
        var box = Background;
        if (box == null) return at;
        var half = box.ScreenRect.Size * 0.5f;
        var screen = SceneObject.World.Host.ScreenSize;
        var x = half.X * 2f <= screen.X ? float.Clamp(at.X, half.X, screen.X - half.X) : screen.X * 0.5f;
        var y = half.Y * 2f <= screen.Y ? float.Clamp(at.Y, half.Y, screen.Y - half.Y) : screen.Y * 0.5f;
        return new Vector2(x, y);
    }

    private void Follow(Vector2 screen)
    {
        var box = Background ?? GetComponent<RectBox>();
        var rect = box?.ScreenRect;
        var radius = rect is { } r ? float.Min(r.Width, r.Height) * 0.5f : 0f;
        if (radius < 1e-3f)
        {
            _input = Vector2.Zero;
            return;
        }
        // Screen y runs down; the stick's up is positive.
        var v = new Vector2(screen.X - _centre.X, _centre.Y - screen.Y) / radius;
        if (Axes == JoystickAxes.Horizontal) v.Y = 0f;
        else if (Axes == JoystickAxes.Vertical) v.X = 0f;
        var len = v.Length();
        if (len > 1f)
        {
            v /= len;
            len = 1f;
        }
        if (len < DeadZone) v = Vector2.Zero;
        _input = Response > 0f && Response != 1f && len > 0f ? v * (float.Pow(len, Response) / len) : v;
        if (Handle != null)
        {
            var scale = box!.CanvasScale;
            Handle.AnchoredPosition = v * radius / scale * HandleRange;
        }
    }
}
