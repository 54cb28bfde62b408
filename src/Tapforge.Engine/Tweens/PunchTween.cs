using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// Swings a vector out by <c>punch</c> and back, a few times with falling strength, and ends
/// exactly on the value it started from. The eased progress picks the point on that swing curve.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _get = get;
        _set = set;
        _punch = punch;
        // vibrato counts the swings after the first one; elasticity is how far the back swings go (0..1).
        _swings = Math.Max(1, vibrato + 1);
        _elasticity = float.IsFinite(elasticity) ? MathX.Clamp01(elasticity) : 1f;
        SetCycleDuration(duration);
    }

    /// <summary>Offset factor at progress p: half sine swings, alternating side, shrinking linearly to nothing.</summary>
    internal static float Curve(float p, int swings, float elasticity)
    {
        p = MathX.Clamp01(p);
        var s = p * swings;
        var k = (int)float.Floor(s);
        if (k >= swings) return 0f;
        var amplitude = 1f - (float)k / swings;
        var side = (k & 1) == 0 ? 1f : -elasticity;
        return side * amplitude * float.Sin((s - k) * float.Pi);
    }

    protected override void Startup() => _start = _get();

    protected override void ApplyProgress(float t, bool backward) =>
        _set(_start + _punch * Curve(EaseAt(backward ? 1f - t : t), _swings, _elasticity));

    protected override void ApplyCycleEnd(bool backward) => _set(_start);

    protected override void RestoreStart() => _set(_start);

    protected override float Distance() => _punch.Length();

    protected override float DistanceNow() => _punch.Length();
}
