/*
 * Turns an object continuously, with rotateMethod read once in Start to pick the mechanism. Three
 * choices store a per-frame step in RotateWay, which Update invokes; the tween choice starts a
 * tween instead. Changing rotateMethod after Start therefore has no effect, while the per-frame
 * steps read speed and eulerAngles afresh.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Game.Toolkit;

/// <summary>Spins its object in one of four ways, chosen when it starts.</summary>
public sealed class Rotate : Component
{
    public float speed;
    public Vector3 eulerAngles;
    public RotateMethod rotateMethod = RotateMethod.LocalAxes;

    [MyAttributes.ShowIf(nameof(rotateMethod), RotateMethod.TweenRotate)]
    public Vector3 minAngle;

    [MyAttributes.ShowIf(nameof(rotateMethod), RotateMethod.TweenRotate)]
    public Vector3 maxAngle;

    [MyAttributes.ShowIf(nameof(rotateMethod), RotateMethod.TweenRotate)]
    public Ease ease = Ease.Default;

    [MyAttributes.ShowIf(nameof(rotateMethod), RotateMethod.TweenRotate)]
    public int loopCount = -1;

    [MyAttributes.ShowIf(nameof(rotateMethod), RotateMethod.TweenRotate)]
    public LoopType loopType = LoopType.Restart;

    /// <summary>
    /// Stays null for the tween and when no Rigidbody was found, so Update then does nothing.
    /// </summary>
    public Action? RotateWay;
    public Rigidbody? rb;

    protected override void Start()
    {
        switch (rotateMethod)
        {
            case RotateMethod.LocalAxes:
                RotateWay = RotateLocal;
                break;
            case RotateMethod.TransformEulerAngle:
                RotateWay = RotateEuler;
                break;
            case RotateMethod.PhysicsBody:
                rb = GetComponent<Rigidbody>();
                if (rb == null) Log.Warning("Rotate on " + Name + " turns a rigid body, but the object has none.");
                else RotateWay = RotateBody;
                break;
            case RotateMethod.TweenRotate:
                Transform.EulerAngles = minAngle;
                Tweens.Rotate(Transform, maxAngle, speed, RotationMode.Full)
                    .SetSpeedBased()
                    .SetLoops(loopCount, loopType)
                    .SetEase(ease);
                break;
        }
    }

    protected override void Update() => RotateWay?.Invoke();

    /// <summary>
    /// The vector's length scales the rate: (0, 2, 0) at speed 45 gives 90 degrees a second.
    /// </summary>
    private void RotateLocal() => Transform.Rotate(eulerAngles * speed * GameTime.DeltaTime);

    private void RotateEuler() => Transform.EulerAngles += eulerAngles * (speed * GameTime.DeltaTime);

    private void RotateBody()
    {
        var axisLength = eulerAngles.Length();
        // A zero axis has no direction, and dividing by its length would give NaN.
        if (axisLength <= 0f) return;
        // ToEuler already gives each angle in [0, 360).
        var yaw = MathX.ToEuler(rb!.Rotation).Y;
        // The sum needs no wrapping: 350 degrees plus a step of 18 gives 368, the same rotation as
        // 8.
        var angle = (yaw + speed * GameTime.DeltaTime) * MathX.Deg2Rad;
        // Dividing by the length gives the unit axis this call needs, so here eulerAngles sets
        // only the direction, not the rate.
        rb.Rotation = Quaternion.CreateFromAxisAngle(eulerAngles / axisLength, angle);
    }
}
