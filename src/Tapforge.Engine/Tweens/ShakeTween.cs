using System.Numerics;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// Jitters a vector around its start value: it moves in straight lines between random offsets
/// within <c>strength</c> (per axis), <c>vibrato</c> of them per second, and ends on the start.
/// The offsets come from a hash of the tween's own seed, not from the global random generator,
/// so a shake never shifts the game's reproducible draws.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private static uint _seeds = 0x9E3779B9u;

    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _strength;
    private readonly float _vibrato;
    private readonly bool _fadeOut;
    private readonly uint _seed;
    private Vector3 _start;
    private int _segments = 1;

    public ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, bool fadeOut)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _fadeOut = fadeOut;
        _seed = _seeds += 0x6D2B79F5u;
        SetCycleDuration(duration);
    }

    protected override void Startup()
    {
        _start = _get();
        _segments = Math.Max(2, (int)float.Ceiling(CycleDuration * _vibrato));
    }

    protected override void ApplyProgress(float t, bool backward)
    {
        var p = Math.Clamp(EaseAt(backward ? 1f - t : t), 0f, 1f);
        var s = p * _segments;
        var k = Math.Min((int)s, _segments - 1);
        var f = s - k;
        _set(_start + Vector3.Lerp(Offset(k), Offset(k + 1), f));
    }

    protected override void ApplyCycleEnd(bool backward) => _set(_start);

    protected override void RestoreStart() => _set(_start);

    private Vector3 Offset(int k)
    {
        if (k <= 0 || k >= _segments) return Vector3.Zero;
        var fade = _fadeOut ? 1f - (float)k / _segments : 1f;
        var h = Hash(_seed + (uint)k * 0x85EBCA6Bu);
        var x = Unit(h);
        h = Hash(h);
        var y = Unit(h);
        h = Hash(h);
        var z = Unit(h);
        return new Vector3(x, y, z) * _strength * fade;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    /// <summary>−1 to 1.</summary>
    private static float Unit(uint h) => (h >> 8) * (2f / 16777216f) - 1f;
}
