using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// An on-screen stick. A press inside its rectangle and the drag that follows give
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in −1..1 (right and up positive): the
/// pointer's offset from the centre over the stick's radius, the length clamped to 1. They go
/// back to 0 on release or when the joystick is disabled. The radius is half the smaller side
/// of <see cref="Background"/> (its own rectangle when unset); <see cref="Handle"/>, when set,
/// is moved to show the deflection.
/// </summary>
public sealed class Joystick : Component, IUiPointerHandler
{
    private Vector2 _input;
    private Vector2 _centre;

    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    /// <summary>Deflections shorter than this (0..1) read as 0.</summary>
    public float DeadZone { get; set; }

    /// <summary>How far the handle travels, in radii.</summary>
    public float HandleRange { get; set; } = 1f;

    public RectBox? Background { get; set; }

    public RectBox? Handle { get; set; }

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    public Vector2 Direction => _input;

    /// <summary>True between a press on the stick and its release.</summary>
    public bool IsHeld { get; private set; }

    void IUiPointerHandler.OnPointerDown(PointerData e)
    {
        IsHeld = true;
        if (Mode == JoystickMode.Floating)
        {
            _centre = e.Position;
            Background?.SetScreenPosition(e.Position);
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
        if (len > 1f) v /= len;
        if (len < DeadZone) v = Vector2.Zero;
        _input = v;
        if (Handle != null)
        {
            var scale = box!.CanvasScale;
            Handle.AnchoredPosition = v * radius / scale * HandleRange;
        }
    }
}
