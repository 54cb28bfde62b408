/*
 * Moves the camera rig after the player or another target and offers one-shot moves, turns and
 * zooms. Awake publishes the rig and its camera through static properties, and Start records the
 * starting offsets and installs the player step in Follow. From then on, one of the three update
 * callbacks, chosen by updateMethod, invokes Follow while follow is true. FollowTarget and
 * FollowPlayer switch the step and the offset. Position following acts on the rig's transform,
 * while the Local methods act on the camera's.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Game.Flow;

/// <summary>
/// The camera rig: follows the player (or another target) at a world offset, per frame, per
/// physics step or late in the frame, optionally smoothed and facing it; and the one-shot camera
/// operations the rest of the game calls.
/// </summary>
public sealed class CameraManager : Component
{
    public enum UpdateMethod
    {
        Frame = 0,
        PhysicsStep = 1,
        LateFrame = 2,
    }

    public enum FaceMethod
    {
        LookAt = 0,
        EulerAngles = 1,
    }

    /// <summary>
    /// Null until a rig's Awake has run and again after ResetStatics, so callers check it first; a
    /// later rig replaces an earlier one.
    /// </summary>
    public static CameraManager? inst { get; private set; }

    public static Camera? _camera { get; private set; }

    /// <summary>
    /// Start records offsets and installs the player step only if this is already true and
    /// targetPlayer is set.
    /// </summary>
    public bool follow;
    public Action? Follow;
    public UpdateMethod updateMethod = UpdateMethod.Frame;
    public Transform? targetPlayer;
    public Transform? target;
    public bool lerp = true;
    public float speed = 1f;
    /// <summary>
    /// Scales the player's position per axis before the offset is added; 0 in x stops the rig from
    /// following sideways.
    /// </summary>
    public Vector3 axis = Vector3.One;
    public bool faceTarget;
    public FaceMethod faceMethod = FaceMethod.LookAt;
    public bool r_lerp = true;
    public float rotateSpeed = 1f;
    public Vector3 r_axis = Vector3.One;
    public float minFieldOfView = 45f;
    public float maxFieldOfView = 70f;
    public bool autoOffset = true;
    public Vector3 offset;
    public Vector3 localOffset;
    /// <summary>
    /// Added on top of offset in both follow steps, and left alone when the target changes.
    /// </summary>
    public Vector3 _offset;
    public Vector3 orgPlayerOffset;
    public bool followTarget = true;
    /// <summary>
    /// The spring's speed, carried from one smoothed Move call to the next.
    /// </summary>
    public Vector3 velocity;
    public float orgFieldOfView;

    private Action? _followPlayer;
    private Action? _followTargetAction;

    protected override void Awake()
    {
        inst = this;
        _camera = GetComponent<Camera>() ?? GetComponentInChildren<Camera>(true);
        _followPlayer = FollowPlayerStep;
        _followTargetAction = FollowTargetStep;
    }

    protected override void Start()
    {
        if (_camera != null) orgFieldOfView = _camera.FieldOfView;
        if (!follow || targetPlayer == null) return;
        // With the rig at (0, 8, -10) and the player at (0, 0, 2) this gives (0, 8, -12).
        // FollowPlayer later restores it.
        orgPlayerOffset = Transform.Position - targetPlayer.Position;
        if (_camera != null) localOffset = _camera.Transform.Position - targetPlayer.Position;
        if (autoOffset) offset = orgPlayerOffset;
        Follow = _followPlayer;
    }

    protected override void Update()
    {
        if (updateMethod == UpdateMethod.Frame && follow) Follow?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (updateMethod == UpdateMethod.PhysicsStep && follow) Follow?.Invoke();
    }

    protected override void LateUpdate()
    {
        if (updateMethod == UpdateMethod.LateFrame && follow) Follow?.Invoke();
    }

    public void FollowTarget(Transform newTarget, Vector3 newOffset, float newSpeed)
    {
        // A repeated call with the current target changes nothing, not even the offset or speed.
        if (ReferenceEquals(target, newTarget)) return;
        offset = newOffset;
        target = newTarget;
        speed = newSpeed;
        Follow = _followTargetAction;
    }

    public void FollowPlayer()
    {
        offset = orgPlayerOffset;
        Follow = _followPlayer;
    }

    public void SetOffset(Vector3 newOffset) => offset = newOffset;

    public void SetLocalOffset(Vector3 newLocalOffset, bool animation, float duration)
    {
        localOffset = newLocalOffset;
        if (_camera == null) return;
        if (animation) Tweens.LocalMove(_camera.Transform, newLocalOffset, duration);
        else _camera.Transform.LocalPosition = newLocalOffset;
    }

    public void SetFieldOfView(float value, bool byRate, bool animation, float duration)
    {
        // A rate is clamped to 0..1 and mapped between the limits: 0.5 gives 45 + 0.5 * 25 = 57.5
        // with the default limits.
        if (byRate) value = minFieldOfView + MathX.Clamp01(value) * (maxFieldOfView - minFieldOfView);
        // The tween's lambdas capture this local, so they stay with one camera even if the static
        // property changes while they run.
        var cam = _camera;
        if (cam == null) return;
        if (animation) Tweens.To(() => cam.FieldOfView, v => cam.FieldOfView = v, value, duration).SetTarget(cam);
        else cam.FieldOfView = value;
    }

    /// <summary>
    /// Relies on Start having read the field of view from the camera.
    /// </summary>
    public void SetFieldOfViewToOrg(bool animation, float duration) => SetFieldOfView(orgFieldOfView, false, animation, duration);

    public void Move(Vector3 position) => Transform.Position = position;

    /// <summary>One step of a critically damped spring toward <paramref name="position"/>, smoothing time <paramref name="t"/>.</summary>
    public void Move(Vector3 position, float t)
    {
        Transform.Position = SmoothDamp(Transform.Position, position, ref velocity, t, GameTime.DeltaTime);
    }

    public void Face(Vector3 forward, float t)
    {
        // Here r_axis scales the direction itself; in LocalFace and the player step it scales
        // Euler angles.
        var look = MathX.LookRotation(forward * r_axis);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathX.Clamp01(GameTime.DeltaTime * rotateSpeed));
    }

    public void LocalFace(Vector3 forward, Vector3 faceOffset, float t)
    {
        if (_camera == null) return;
        var e = MathX.ToEuler(MathX.LookRotation(forward));
        _camera.Transform.EulerAngles = faceOffset + e * r_axis;
    }

    public void LocalFace(Transform faceTarget, Vector3 forward, Vector3 faceOffset, float t)
    {
        if (_camera == null) return;
        var a = MathX.ToEuler(MathX.LookRotation(forward)).Y;
        // Mirrors the yaw for a target left of x = 0: 30 becomes 330. Pitch and roll come from
        // faceOffset alone.
        var yaw = faceTarget.Position.X < 0f ? 360f - a : a;
        _camera.Transform.EulerAngles = new Vector3(faceOffset.X, faceOffset.Y + yaw, faceOffset.Z);
    }

    public void LocalLookAt(Vector3 point, Vector3 lookOffset, float t) => _camera?.Transform.LookAt(point);

    /// <summary>
    /// Here t is the share of the remaining turn made by this call, so a caller that runs every
    /// frame scales it by the frame time, as StickmanPlayer does. Values of 1 or more snap to the
    /// rotation.
    /// </summary>
    public void LocalRotation(Quaternion rotation, float t)
    {
        if (_camera == null) return;
        _camera.Transform.Rotation = Quaternion.Slerp(_camera.Transform.Rotation, rotation, MathX.Clamp01(t));
    }

    private void FollowPlayerStep()
    {
        if (!followTarget || targetPlayer == null) return;
        var p = targetPlayer.Position;
        var d = p * axis + offset + _offset;
        // Covers a share of the remaining gap: speed 5 and a 0.02 s frame close a tenth of it. The
        // clamp keeps a long frame from carrying the rig past its goal.
        Transform.Position = lerp ? Transform.Position + (d - Transform.Position) * MathX.Clamp01(GameTime.DeltaTime * speed) : d;
        if (!faceTarget) return;
        var e = faceMethod == FaceMethod.EulerAngles ? targetPlayer.EulerAngles : MathX.ToEuler(MathX.LookRotation(p));
        Transform.EulerAngles = e * r_axis;
    }

    private void FollowTargetStep()
    {
        // A destroyed target can still be a non-null reference, hence the separate check; the rig
        // then stays where it is.
        if (target == null || target.SceneObject.IsDestroyed || !followTarget) return;
        // Unlike the player step, this one does not apply axis.
        var d = target.Position + offset + _offset;
        Transform.Position = lerp ? Transform.Position + (d - Transform.Position) * MathX.Clamp01(GameTime.DeltaTime * speed) : d;
    }

    /// <summary>Critically damped spring step with unlimited speed.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime)
    {
        // The floor keeps omega finite when the smoothing time is zero or negative.
        smoothTime = float.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Do not overshoot the target.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            // A positive dot product means the step went past the target, so it lands there and
            // the velocity drops to zero, which stops the spring from swinging back.
            output = target;
            currentVelocity = deltaTime > 0f ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    /// <summary>
    /// Drops the references to the old rig; a new rig's Awake has to run before they can be used
    /// again.
    /// </summary>
    internal static void ResetStatics()
    {
        inst = null;
        _camera = null;
    }
}
