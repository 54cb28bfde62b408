using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// Paints where the pointer's ray meets a paintable surface: once per press with
/// <see cref="mouseSingleClick"/>, else every frame the pointer is held. The painter's own object
/// follows the hit point.
/// </summary>
public sealed class MousePainter : Component
{
    private const float MaxRayDistance = 100f;

    /// <summary>The camera the ray starts from; the main camera when none is set.</summary>
    public Camera? cam;
    public bool mouseSingleClick;
    public Color paintColor = Color.Red;
    public float radius = 1f;
    public float strength = 1f;
    public float hardness = 1f;

    protected override void Update()
    {
        // A tap shorter than a frame is never "held" at the frame, but it did press: it paints once.
        var pressed = mouseSingleClick ? InputState.PointerDown : InputState.PointerHeld || InputState.PointerDown;
        if (!pressed) return;
        var camera = cam != null && !cam.IsDestroyed ? cam : Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(InputState.PointerPosition);
        if (!PhysicsQuery.CastRay(ray.Origin, ray.Direction, out var hit, MaxRayDistance, Layers.AllMask)) return;
        Transform.Position = hit.Point;
        var paintable = hit.Collider.GetComponent<Paintable>();
        if (paintable == null) return;
        PaintManager.instance.paint(paintable, hit.Point, radius, hardness, strength, paintColor);
    }
}
