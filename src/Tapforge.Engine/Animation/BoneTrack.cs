/*
 * Stores one bone's animation keys and samples them at a time in seconds. Rotation, position and
 * scale each keep a list of times beside a list of values, matched by index. The add methods pass
 * through Insert, which keeps both lists in step and in time order; the sample methods rely on
 * that order when Locate searches for the keys to blend. A channel must hold a key before it is
 * sampled, so check its Has property first.
 */
using System.Numerics;

namespace Tapforge.Engine.Animation;

/// <summary>
/// The keys of one bone of a clip: local rotations, and optionally local positions and scales,
/// each channel with its own key times (seconds from the clip start, kept in order).
/// </summary>
public sealed class BoneTrack
{
    private readonly List<float> _rotationTimes = new();
    private readonly List<Quaternion> _rotations = new();
    private readonly List<float> _positionTimes = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<float> _scaleTimes = new();
    private readonly List<Vector3> _scales = new();

    internal BoneTrack(string path)
    {
        Path = path;
    }

    /// <summary>Child path below the animator's object, names joined by '/', e.g. "Hips/LeftUpLeg"; "" is the object itself.</summary>
    public string Path { get; }

    public bool HasRotation => _rotations.Count > 0;

    public bool HasPosition => _positions.Count > 0;

    public bool HasScale => _scales.Count > 0;

    public int RotationKeyCount => _rotations.Count;

    /// <summary>
    /// Normalized on entry because Slerp in SampleRotation expects unit quaternions.
    /// </summary>
    internal void AddRotation(float time, Quaternion value) => Insert(_rotationTimes, _rotations, time, Quaternion.Normalize(value));

    internal void AddPosition(float time, Vector3 value) => Insert(_positionTimes, _positions, time, value);

    internal void AddScale(float time, Vector3 value) => Insert(_scaleTimes, _scales, time, value);

    internal float LastKeyTime
    {
        get
        {
            // Starting from 0 gives an empty track an end of 0 and keeps the result from going
            // negative. Only the final entry of each channel is read, which is enough because
            // times are sorted.
            var t = 0f;
            if (_rotationTimes.Count > 0) t = float.Max(t, _rotationTimes[^1]);
            if (_positionTimes.Count > 0) t = float.Max(t, _positionTimes[^1]);
            if (_scaleTimes.Count > 0) t = float.Max(t, _scaleTimes[^1]);
            return t;
        }
    }

    internal Quaternion SampleRotation(float time, bool smooth)
    {
        var (lo, hi, t) = Locate(_rotationTimes, time, smooth);
        if (lo == hi) return _rotations[lo];
        return Quaternion.Slerp(_rotations[lo], _rotations[hi], t);
    }

    internal Vector3 SamplePosition(float time, bool smooth)
    {
        var (lo, hi, t) = Locate(_positionTimes, time, smooth);
        return lo == hi ? _positions[lo] : Vector3.Lerp(_positions[lo], _positions[hi], t);
    }

    internal Vector3 SampleScale(float time, bool smooth)
    {
        var (lo, hi, t) = Locate(_scaleTimes, time, smooth);
        return lo == hi ? _scales[lo] : Vector3.Lerp(_scales[lo], _scales[hi], t);
    }

    /// <summary>
    /// Equal indices mean one key applies unblended: a single key, or a time at or beyond either
    /// end.
    /// </summary>
    private static (int Lo, int Hi, float T) Locate(List<float> times, float time, bool smooth)
    {
        var n = times.Count;
        if (n == 1 || time <= times[0]) return (0, 0, 0f);
        if (time >= times[n - 1]) return (n - 1, n - 1, 0f);
        var lo = 0;
        var hi = n - 1;
        // Narrows the range while keeping times[lo] <= time < times[hi], until the two are
        // neighbours.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var t = (time - times[lo]) / (times[hi] - times[lo]);
        // Smoothstep flattens the blend near both keys: 0.25 becomes 0.0625 * 2.5 = 0.15625, while
        // 0.5 stays 0.5.
        if (smooth) t = t * t * (3f - 2f * t);
        return (lo, hi, t);
    }

    private static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        var i = 0;
        while (i < times.Count && times[i] < time) i++;
        // Replacing on an equal time keeps times distinct, so Locate never divides by a zero gap.
        if (i < times.Count && times[i] == time)
        {
            values[i] = value;
            return;
        }
        times.Insert(i, time);
        values.Insert(i, value);
    }
}
