using System.Numerics;

namespace Tapforge.Engine.Core;

/// <summary>
/// Small math helpers shared by the engine and the game. Euler angles are degrees applied
/// z first, then x, then y (roll, pitch, yaw), so a yaw of +90 turns forward (+z) to +x.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = float.Pi / 180f;
    public const float Rad2Deg = 180f / float.Pi;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="FromEuler(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for R = Ry * Rx * Rz.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (float.Abs(sinX) >= 0.99999f)
        {
            x = float.CopySign(float.Pi / 2f, sinX);
            y = float.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = float.Asin(sinX);
            y = float.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = float.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>Rotation whose forward (+z) points along <paramref name="forward"/> with up near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any right-angle axis.
            r = Vector3.Cross(float.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the unit axes (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, new Vector3(0f, 1f, 0f));

    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => float.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        float.Abs(target - current) <= maxDelta ? target : current + float.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    /// <summary>Angle between two directions in degrees, 0 to 180.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var den = float.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        return float.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Angle of the rotation that takes a to b, in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = float.Min(float.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.9999999f ? 0f : float.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>
    /// <paramref name="v"/> scaled to length 1, or zero when it is 0.00001 long or shorter: a
    /// direction too short to trust is treated as no direction at all.
    /// </summary>
    public static Vector3 NormalizeOrZero(Vector3 v)
    {
        var len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> along the arc between them by the
    /// fraction <paramref name="t"/> (clamped to 0..1), the length going linearly from one to the
    /// other. Opposite directions turn about the world's up axis, so a level direction stays level
    /// (a character turning round does not tip over); a zero vector just blends.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Clamp01(t);
        var la = from.Length();
        var lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        var length = la + (lb - la) * t;
        var angle = float.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle < 1e-4f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        Vector3 side;
        if (float.Pi - angle < 1e-3f)
        {
            // No plane through both: turn in the level plane, or about x when pointing straight up or down.
            side = Vector3.Cross(new Vector3(0f, 1f, 0f), a);
            if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(Vector3.UnitX, a);
            side = Vector3.Normalize(side);
        }
        else
        {
            side = Vector3.Normalize(b - a * Vector3.Dot(a, b));
        }
        var phi = angle * t;
        return (a * float.Cos(phi) + side * float.Sin(phi)) * length;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, float.Min(1f, maxDegrees / angle));
    }
}
