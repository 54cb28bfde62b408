using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;

namespace Tapforge.Game.Toolkit;

public sealed partial class MyTools
{
    /// <summary>Per component: <paramref name="min"/> below it, <paramref name="max"/> above it, else the value.</summary>
    public static Vector3 SetMaxValue(Vector3 value, Vector3 min, Vector3 max) =>
        new(Limit(value.X, min.X, max.X), Limit(value.Y, min.Y, max.Y), Limit(value.Z, min.Z, max.Z));

    private static float Limit(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Per component: the smaller of max and (the larger of min and the value); max wins when min exceeds it.</summary>
    public static Vector3 ClampVector3(Vector3 vec, Vector3 min, Vector3 max) =>
        new(float.Min(max.X, float.Max(min.X, vec.X)), float.Min(max.Y, float.Max(min.Y, vec.Y)), float.Min(max.Z, float.Max(min.Z, vec.Z)));

    /// <summary>The angle in (−360, 180]: remainder by 360 keeping the sign, less 360 above 180.</summary>
    public static float WrapAngle(float angle)
    {
        var a = angle % 360f;
        return a > 180f ? a - 360f : a;
    }

    /// <summary>A negative angle as its positive turn (−90 gives 270); others unchanged.</summary>
    public static float UnwrapAngle(float angle) => angle >= 0f ? angle : 360f - (-angle % 360f);

    /// <summary>The angle in [−180, 180].</summary>
    public static float RoundAngle(float angle)
    {
        var a = angle % 360f;
        if (a > 180f) return a - 360f;
        if (a < -180f) return a + 360f;
        return a;
    }

    /// <summary>
    /// Rewrites the body's velocity so that at the end of this step it reaches the point of the
    /// box nearest to where it was heading; inside the box the velocity stays as it is.
    /// </summary>
    public static void RigidbodyClamp(Rigidbody body, Vector3 min, Vector3 max)
    {
        var dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        var p = body.Position;
        var next = p + body.Velocity * dt;
        var c = new Vector3(
            float.Min(max.X, float.Max(min.X, next.X)),
            float.Min(max.Y, float.Max(min.Y, next.Y)),
            float.Min(max.Z, float.Max(min.Z, next.Z)));
        body.Velocity = (c - p) / dt;
    }

    /// <summary>The body's velocity with x changed so that its next x stays in [min, max]; the body is not changed.</summary>
    public static Vector3 RigidbodyClampX(Rigidbody body, float min, float max) => RigidbodyClampX(body, body.Velocity, min, max);

    public static Vector3 RigidbodyClampX(Rigidbody body, Vector3 velocity, float min, float max)
    {
        var dt = GameTime.DeltaTime;
        // No time passes in this frame: there is nothing to correct.
        if (dt <= 0f) return velocity;
        var p = body.Position;
        var next = p + velocity * dt;
        var x = next.X < min ? min : next.X > max ? max : next.X;
        return new Vector3((x - p.X) / dt, (next.Y - p.Y) / dt, (next.Z - p.Z) / dt);
    }

    /// <summary>
    /// Pushes the body toward <paramref name="velocity"/> with a force no larger than mass / step,
    /// weakening as the body's velocity already lies along the target.
    /// </summary>
    public static void ApplyForceToReachVelocity(Rigidbody body, Vector3 velocity, float force = 1f, ForceKind mode = ForceKind.ContinuousForce)
    {
        if (force == 0f || velocity.Length() == 0f) return;
        var n = Normalized(velocity);
        var target = velocity + n * 0.2f * body.Drag;
        var limit = body.Mass / GameTime.FixedDeltaTime;
        force = Math.Clamp(force, -limit, limit);
        var current = body.Velocity;
        if (current.Length() == 0f)
        {
            body.AddForce(target * force, mode);
            return;
        }
        var e = target.Length();
        var t = Normalized(target);
        var d = Vector3.Dot(target, current);
        // A target too short to have a direction has no part along it to take off.
        var along = e > 0.00001f ? t * d / e : Vector3.Zero;
        body.AddForce((target - along) * force, mode);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }
}
