using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// Entry points of the tweening library. Each one starts a tween at once (it takes its start
/// value when its delay is over, at its first frame) and returns it for further settings.
/// Transform tweens run in the transform's world, the others in <see cref="World.Current"/>.
/// Inside Tapforge.Engine.* namespaces the name Tweens means this namespace, so engine code
/// writes <c>Tweens.Tweens.To(...)</c> there; game code simply writes <c>Tweens.To(...)</c>.
/// </summary>
public static partial class Tweens
{
    /// <summary>Ease of every tween whose ease is not set (or set to <see cref="Ease.Default"/>).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    // ---- plain values ----

    public static Tween To(Func<float> get, Action<float> set, float to, float duration) =>
        Start(new ValueTween<float, FloatMath>(get, set, to, duration), null, World.Current);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Start(new ValueTween<Vector2, Vector2Math>(get, set, to, duration), null, World.Current);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3, Vector3Math>(get, set, to, duration), null, World.Current);

    /// <summary>Turns the shortest way (spherical interpolation).</summary>
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) =>
        Start(new ValueTween<Quaternion, QuaternionMath>(get, set, to, duration), null, World.Current);

    public static Tween To(Func<Color> get, Action<Color> set, Color to, float duration) =>
        Start(new ValueTween<Color, ColorMath>(get, set, to, duration), null, World.Current);

    /// <summary>Swings a vector value by <paramref name="punch"/> and back to where it started (see <see cref="PunchScale"/>).</summary>
    public static Tween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new PunchTween(get, set, punch, duration, vibrato, elasticity), null, World.Current);

    /// <summary>Jitters a vector value around where it started and ends there (see <see cref="ShakePosition"/>).</summary>
    public static Tween Shake(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Start(new ShakeTween(get, set, duration, strength, vibrato, fadeOut), null, World.Current);

    // ---- transforms ----

    public static Tween Move(Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3, Vector3Math>(() => t.Position, v => t.Position = v, to, duration), t);

    public static Tween MoveX(Transform t, float to, float duration) => MoveAxis(t, false, 0, to, duration);

    public static Tween MoveY(Transform t, float to, float duration) => MoveAxis(t, false, 1, to, duration);

    public static Tween MoveZ(Transform t, float to, float duration) => MoveAxis(t, false, 2, to, duration);

    public static Tween LocalMove(Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3, Vector3Math>(() => t.LocalPosition, v => t.LocalPosition = v, to, duration), t);

    public static Tween LocalMoveX(Transform t, float to, float duration) => MoveAxis(t, true, 0, to, duration);

    public static Tween LocalMoveY(Transform t, float to, float duration) => MoveAxis(t, true, 1, to, duration);

    public static Tween LocalMoveZ(Transform t, float to, float duration) => MoveAxis(t, true, 2, to, duration);

    /// <summary>One axis of the position (world or local); the other two stay as they are each frame.</summary>
    private static Tween MoveAxis(Transform t, bool local, int axis, float to, float duration) =>
        Start(new ValueTween<float, FloatMath>(
            () => (local ? t.LocalPosition : t.Position)[axis],
            x =>
            {
                var p = local ? t.LocalPosition : t.Position;
                p[axis] = x;
                if (local) t.LocalPosition = p;
                else t.Position = p;
            },
            to,
            duration), t);

    /// <summary>Turns to world Euler angles (degrees); <see cref="RotationMode.Full"/> keeps turns beyond 360 degrees.</summary>
    public static Tween Rotate(Transform t, Vector3 eulerAngles, float duration, RotationMode mode = RotationMode.Shortest) =>
        mode == RotationMode.Full
            ? Start(new ValueTween<Vector3, Vector3Math>(() => t.EulerAngles, v => t.EulerAngles = v, eulerAngles, duration), t)
            : Start(new ValueTween<Quaternion, QuaternionMath>(() => t.Rotation, q => t.Rotation = q, MathX.FromEuler(eulerAngles), duration), t);

    public static Tween Rotate(Transform t, Quaternion rotation, float duration) =>
        Start(new ValueTween<Quaternion, QuaternionMath>(() => t.Rotation, q => t.Rotation = q, rotation, duration), t);

    public static Tween LocalRotate(Transform t, Vector3 eulerAngles, float duration, RotationMode mode = RotationMode.Shortest) =>
        mode == RotationMode.Full
            ? Start(new ValueTween<Vector3, Vector3Math>(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerAngles, duration), t)
            : Start(new ValueTween<Quaternion, QuaternionMath>(() => t.LocalRotation, q => t.LocalRotation = q, MathX.FromEuler(eulerAngles), duration), t);

    public static Tween LocalRotate(Transform t, Quaternion rotation, float duration) =>
        Start(new ValueTween<Quaternion, QuaternionMath>(() => t.LocalRotation, q => t.LocalRotation = q, rotation, duration), t);

    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3, Vector3Math>(() => t.LocalScale, v => t.LocalScale = v, to, duration), t);

    /// <summary>Uniform local scale.</summary>
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>
    /// Swings the local scale by <paramref name="punch"/> and back, <paramref name="vibrato"/> more
    /// times with falling strength; <paramref name="elasticity"/> (0..1) is how far the back swings go.
    /// It always ends on the scale it started from.
    /// </summary>
    public static Tween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Like <see cref="PunchScale"/>, on the local position.</summary>
    public static Tween PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Shakes the local position within <paramref name="strength"/> per axis, <paramref name="vibrato"/> moves per second, and puts it back.</summary>
    public static Tween ShakePosition(Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Start(new ShakeTween(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, fadeOut), t);

    public static Tween ShakePosition(Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength), vibrato, fadeOut);

    // ---- timelines ----

    /// <summary>An empty sequence to place tweens, intervals and calls in.</summary>
    public static Sequence Sequence() => Start(new Sequence(), null, World.Current);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (a tween, so it can be killed, paused or made unscaled).</summary>
    public static Tween Delay(float seconds, Action action)
    {
        var t = Start(new IntervalTween(seconds), null, World.Current);
        t.OnComplete(action);
        return t;
    }

    private static T Start<T>(T tween, Transform t) where T : Tween
    {
        tween.SetTarget(t);
        return TweenSystem.Of(t.SceneObject.World).Add(tween);
    }

    private static T Start<T>(T tween, object? target, World world) where T : Tween
    {
        if (target != null) tween.SetTarget(target);
        return TweenSystem.Of(world).Add(tween);
    }
}
