using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// The little movement input the splat gun's character carries: a flag that stops it turning
/// toward where it walks, and a turn toward the camera's view for aiming.
/// </summary>
public class ThirdPersonMovement : Component
{
    /// <summary>While set, the character does not turn toward its walking direction.</summary>
    public bool blockRotationPlayer;

    /// <summary>How quickly <see cref="RotateToCamera"/> turns, as a rate per second (higher is snappier).</summary>
    public float rotationSpeed = 20f;

    /// <summary>Turns <paramref name="target"/> about the vertical axis toward the main camera's forward direction.</summary>
    public virtual void RotateToCamera(Transform target)
    {
        var cam = Camera.Main;
        if (cam == null || target == null) return;
        var forward = cam.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return;
        var want = MathX.LookRotation(Vector3.Normalize(forward));
        var t = 1f - float.Exp(-float.Max(rotationSpeed, 0f) * GameTime.DeltaTime);
        target.Rotation = Quaternion.Slerp(target.Rotation, want, Math.Clamp(t, 0f, 1f));
    }
}
