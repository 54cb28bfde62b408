using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Particles;

/// <summary>
/// Each effect draws from its own xorshift stream, seeded once from the global generator: a
/// seeded run stays reproducible, and the game's own draws do not shift with particle counts.
/// </summary>
internal struct ParticleRandom
{
    private uint _s0, _s1, _s2, _s3;

    public static ParticleRandom FromGlobal()
    {
        var r = new ParticleRandom
        {
            _s0 = GlobalRandom.NextUInt(),
            _s1 = GlobalRandom.NextUInt(),
            _s2 = GlobalRandom.NextUInt(),
            _s3 = GlobalRandom.NextUInt(),
        };
        if ((r._s0 | r._s1 | r._s2 | r._s3) == 0) r._s3 = 1;
        return r;
    }

    public bool IsSeeded => (_s0 | _s1 | _s2 | _s3) != 0;

    public uint Next()
    {
        var t = _s0 ^ (_s0 << 11);
        _s0 = _s1;
        _s1 = _s2;
        _s2 = _s3;
        _s3 = _s3 ^ (_s3 >> 19) ^ t ^ (t >> 8);
        return _s3;
    }

    /// <summary>[0, 1], both ends included.</summary>
    public float Value => (Next() & 0xFFFFFFu) / (float)0xFFFFFF;

    public float Range(float min, float max) => min + (max - min) * Value;

    public Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, float.Pi * 2f);
        var r = float.Sqrt(float.Max(0f, 1f - z * z));
        return new Vector3(r * float.Cos(a), r * float.Sin(a), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * float.Cbrt(Value);

    public Vector2 InsideUnitCircle()
    {
        var a = Range(0f, float.Pi * 2f);
        var r = float.Sqrt(Value);
        return new Vector2(r * float.Cos(a), r * float.Sin(a));
    }
}
