using System.Numerics;

namespace Tapforge.Engine.Core;

/// <summary>
/// The engine's shared random generator (xorshift128). Its 16-byte <see cref="State"/> can be
/// read and written, so a caller can make seeded draws and put the shared stream back as it was.
/// </summary>
public static class GlobalRandom
{
    private static uint _s0, _s1, _s2, _s3;

    static GlobalRandom() => InitState(Environment.TickCount);

    public static RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
            {
                // All-zero is the one state xorshift never leaves; refuse it.
                Log.Warning("Random state of all zeros refused; the generator keeps its state.");
                return;
            }
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Seeds the generator; the same seed gives the same stream.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words with the usual 1812433253 recurrence.
        _s0 = (uint)seed;
        _s1 = _s0 * 1812433253u + 1u;
        _s2 = _s1 * 1812433253u + 1u;
        _s3 = _s2 * 1812433253u + 1u;
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s3 = 1;
    }

    /// <summary>Next raw 32-bit draw.</summary>
    public static uint NextUInt()
    {
        var t = _s0 ^ (_s0 << 11);
        _s0 = _s1;
        _s1 = _s2;
        _s2 = _s3;
        _s3 = _s3 ^ (_s3 >> 19) ^ t ^ (t >> 8);
        return _s3;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>An int in [min, max); min when max equals min; (max, min] when max is below min.</summary>
    public static int Range(int min, int max)
    {
        if (max == min) return min;
        if (max > min) return (int)(min + (long)(NextUInt() % (ulong)((long)max - min)));
        return (int)(min - (long)(NextUInt() % (ulong)((long)min - max)));
    }

    /// <summary>A float in [min, max], both ends included (max below min: [max, min]).</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        // The extreme draws give the ends exactly; in between, rounding must not step outside.
        if (t <= 0f) return min;
        if (t >= 1f) return max;
        var span = max - min;
        // A span beyond float range (say -3e38 to 3e38) overflows; blending the ends does not.
        var v = float.IsFinite(span) ? min + span * t : min * (1f - t) + max * t;
        var lo = float.Min(min, max);
        var hi = float.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A point inside (or on) the unit sphere, uniform by volume.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            var dir = OnUnitSphere;
            return dir * float.Cbrt(Value);
        }
    }

    /// <summary>A point on the unit sphere, uniform by area.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var a = Range(0f, float.Pi * 2f);
            var r = float.Sqrt(float.Max(0f, 1f - z * z));
            return new Vector3(r * float.Cos(a), r * float.Sin(a), z);
        }
    }

    /// <summary>A point inside (or on) the unit circle, uniform by area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var a = Range(0f, float.Pi * 2f);
            var r = float.Sqrt(Value);
            return new Vector2(r * float.Cos(a), r * float.Sin(a));
        }
    }

    /// <summary>A random rotation, uniform.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1 = Value, u2 = Range(0f, float.Pi * 2f), u3 = Range(0f, float.Pi * 2f);
            var a = float.Sqrt(1f - u1);
            var b = float.Sqrt(u1);
            return new Quaternion(a * float.Sin(u2), a * float.Cos(u2), b * float.Sin(u3), b * float.Cos(u3));
        }
    }
}
