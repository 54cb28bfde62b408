/*
 * Turns the spline's control points into a table of world-space samples and answers queries from
 * that table. Build makes one cubic Bezier per pair of neighbouring points, steps along it at the
 * sample rate and sums the chords between samples, so a percent is a share of that summed length.
 * Public queries go through EnsureBuilt, which rebuilds only after a change. Evaluate then finds
 * the two samples around a percent and returns to the Bezier between them, while Project searches
 * the chords and hands its best percent to Evaluate. GetSample and SamplePercent skip the rebuild,
 * so something like SampleCount must be read first.
 */
using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Splines;

public sealed partial class Spline
{
    /// <summary>
    /// Buffers only grow, so entries from _sampleCount on are leftovers and must not be read.
    /// </summary>
    private Sample[] _samples = Array.Empty<Sample>();
    private int _sampleCount;
    /// <summary>
    /// Four control points per segment, so segment s starts at index s * 4. Evaluate reads them as
    /// well as Build, so they must stay in step with the samples.
    /// </summary>
    private Vector3[] _ctrl = Array.Empty<Vector3>();
    private double[] _pointPercent = Array.Empty<double>();
    private float _length;
    private int _version;

    /// <summary>Number of cached samples (segments × sample rate + 1).</summary>
    public int SampleCount
    {
        get
        {
            EnsureBuilt();
            return _sampleCount;
        }
    }

    /// <summary>The curve at <paramref name="percent"/> (clamped to 0..1).</summary>
    public SplineSample Evaluate(double percent)
    {
        var s = default(SplineSample);
        Evaluate(percent, ref s);
        return s;
    }

    public void Evaluate(double percent, ref SplineSample result)
    {
        EnsureBuilt();
        // Math.Clamp lets NaN through, so it is turned into the start of the curve first.
        if (double.IsNaN(percent)) percent = 0;
        percent = Math.Clamp(percent, 0.0, 1.0);
        if (_sampleCount == 0)
        {
            result.Position = Transform.Position;
            result.Forward = Transform.Forward;
            result.Up = Transform.Up;
            result.Size = 1f;
            result.Color = Color.White;
            result.Percent = percent;
            return;
        }
        if (_sampleCount == 1)
        {
            ToResult(in _samples[0], ref result);
            // ToResult has just written the sample's own percent, 0; callers get back the one they
            // asked for.
            result.Percent = percent;
            return;
        }
        var d = (float)(percent * _length);
        var k = Find(d, percent);
        ref var a = ref _samples[k];
        ref var b = ref _samples[k + 1];
        var span = b.Distance - a.Distance;
        // The share of the way from a to b, by distance. When the whole curve has no length,
        // percents are spread by index and serve instead; two samples at the same distance give 0.
        var f = _length <= 0f ? (float)((percent - a.Percent) / Math.Max(1e-12, b.Percent - a.Percent)) : span <= 0f ? 0f : (d - a.Distance) / span;
        f = MathX.Clamp01(f);
        var seg = a.Segment;
        // A segment's end is stored only as the next segment's U of 0. With a rate of 10, going
        // from U 0.9 to the next segment's 0 must run to 1, so halfway gives 0.95 and not 0.45.
        var uEnd = b.Segment == seg ? b.U : 1f;
        var u = a.U + (uEnd - a.U) * f;
        // Taken from the Bezier rather than the chord, so the position stays on the curve even at
        // a low sample rate.
        result.Position = Bezier(seg, u);
        var fwd = Derivative(seg, u);
        if (fwd.LengthSquared() < 1e-12f) fwd = Vector3.Lerp(a.Forward, b.Forward, f);
        fwd = SafeNormalize(fwd, a.Forward);
        result.Forward = fwd;
        result.Up = Orthogonal(Vector3.Lerp(a.Up, b.Up, f), fwd, a.Up);
        result.Size = a.Size + (b.Size - a.Size) * f;
        result.Color = Color.LerpUnclamped(a.Color, b.Color, f);
        result.Percent = percent;
    }

    public Vector3 EvaluatePosition(double percent)
    {
        var s = default(SplineSample);
        Evaluate(percent, ref s);
        return s.Position;
    }

    /// <summary>The curve where it passes control point <paramref name="index"/>.</summary>
    public SplineSample EvaluateAtPoint(int index) => Evaluate(GetPointPercent(index));

    /// <summary>The fraction at which the curve passes control point <paramref name="index"/>.</summary>
    public double GetPointPercent(int index)
    {
        EnsureBuilt();
        if (_count == 0) return 0;
        index = Math.Clamp(index, 0, _count - 1);
        return _pointPercent[index];
    }

    /// <summary>The sample nearest to <paramref name="point"/> (world space) among fractions <paramref name="from"/> to <paramref name="to"/>.</summary>
    public SplineSample Project(Vector3 point, double from = 0, double to = 1)
    {
        var s = default(SplineSample);
        Project(point, ref s, from, to);
        return s;
    }

    public void Project(Vector3 point, ref SplineSample result, double from = 0, double to = 1)
    {
        EnsureBuilt();
        if (from > to) (from, to) = (to, from);
        from = Math.Clamp(from, 0.0, 1.0);
        to = Math.Clamp(to, 0.0, 1.0);
        if (_sampleCount < 2)
        {
            Evaluate(from, ref result);
            return;
        }
        var best = from;
        var bestDist = float.MaxValue;
        for (var k = 0; k < _sampleCount - 1; k++)
        {
            ref var a = ref _samples[k];
            ref var b = ref _samples[k + 1];
            // Chords wholly outside the range are skipped; one that only touches an end still
            // counts.
            if (b.Percent < from || a.Percent > to) continue;
            // The piece of this chord inside the range.
            var p0 = Math.Max(a.Percent, from);
            var p1 = Math.Min(b.Percent, to);
            var span = b.Percent - a.Percent;
            // The range's ends as fractions of this chord: for a chord from 0.2 to 0.4 and a from
            // of 0.3, t0 is 0.5, so nothing before the middle can win.
            var t0 = span <= 0 ? 0f : (float)((p0 - a.Percent) / span);
            var t1 = span <= 0 ? 0f : (float)((p1 - a.Percent) / span);
            var ab = b.Position - a.Position;
            var len2 = ab.LengthSquared();
            var t = len2 <= 1e-12f ? t0 : Math.Clamp(Vector3.Dot(point - a.Position, ab) / len2, t0, t1);
            var q = a.Position + ab * t;
            var dist = (point - q).LengthSquared();
            // Strictly nearer, so of equally near chords the first along the curve is kept.
            if (dist < bestDist)
            {
                bestDist = dist;
                best = a.Percent + span * t;
            }
        }
        Evaluate(Math.Clamp(best, from, to), ref result);
    }

    /// <summary>Length of the curve between two fractions.</summary>
    public float CalculateLength(double from = 0, double to = 1)
    {
        EnsureBuilt();
        from = Math.Clamp(from, 0.0, 1.0);
        to = Math.Clamp(to, 0.0, 1.0);
        return (float)(Math.Abs(to - from) * _length);
    }

    /// <summary>The fraction reached by going <paramref name="distance"/> units along the curve from <paramref name="from"/> (negative goes back).</summary>
    public double Travel(double from, float distance)
    {
        EnsureBuilt();
        if (_length <= 0f) return Math.Clamp(from, 0.0, 1.0);
        // Dividing by the length turns units into percent: from 0.25, 5 units on a curve of length
        // 20 give 0.5. Travel stops at the ends and does not wrap.
        return Math.Clamp(from + distance / (double)_length, 0.0, 1.0);
    }

    /// <summary>Cached sample <paramref name="index"/>, as a sample record.</summary>
    internal void GetSample(int index, ref SplineSample result)
    {
        ToResult(in _samples[index], ref result);
    }

    internal double SamplePercent(int index) => _samples[index].Percent;

    /// <summary>
    /// Binary search for the sample that starts the interval holding d. Needs at least two samples
    /// and returns at most _sampleCount - 2, so the caller may read k + 1. With distances 0, 1, 2,
    /// 3, both d = 2 and d = 3 return 2.
    /// </summary>
    private int Find(float d, double percent)
    {
        var lo = 0;
        var hi = _sampleCount - 1;
        if (_length <= 0f)
        {
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (_samples[mid].Percent <= percent) lo = mid;
                else hi = mid;
            }
            return lo;
        }
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_samples[mid].Distance <= d) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private static void ToResult(in Sample s, ref SplineSample r)
    {
        r.Position = s.Position;
        r.Forward = s.Forward;
        r.Up = s.Up;
        r.Size = s.Size;
        r.Color = s.Color;
        r.Percent = s.Percent;
    }

    private void EnsureBuilt()
    {
        if (!_dirty && (_space == SplineSpace.World || _builtTransformVersion == Transform.Version)) return;
        // Edits raise the version in MarkChanged; a moved transform is noticed only here, so it is
        // counted here.
        if (!_dirty) _version++;
        Build();
    }

    private void Build()
    {
        _dirty = false;
        _builtTransformVersion = Transform.Version;
        var n = _count;
        if (_pointPercent.Length < n) _pointPercent = new double[Math.Max(n, _pointPercent.Length * 2)];
        if (n == 0)
        {
            _sampleCount = 0;
            _length = 0f;
            return;
        }
        var segs = n - 1;
        var rate = _sampleRate;
        // Neighbouring segments share a sample: 4 points at rate 10 give 3 * 10 + 1 = 31. A single
        // point gives 1.
        var total = segs * rate + 1;
        if (_samples.Length < total) _samples = new Sample[Math.Max(total, _samples.Length * 2)];
        if (_ctrl.Length < segs * 4) _ctrl = new Vector3[Math.Max(segs * 4, _ctrl.Length * 2)];
        // Must come before any call to Bezier or Derivative, which read these control points.
        BuildControls(segs);

        if (n == 1)
        {
            ref var only = ref _samples[0];
            var p = WorldPoint(0);
            only.Position = p.Position;
            only.Forward = Transform.Forward;
            only.Up = Orthogonal(p.Normal, only.Forward, Transform.Up);
            only.Size = p.Size;
            only.Color = p.Color;
            only.Segment = 0;
            only.U = 0f;
            only.Distance = 0f;
            only.Percent = 0;
            _sampleCount = 1;
            _length = 0f;
            _pointPercent[0] = 0;
            return;
        }

        var prevFwd = Vector3.UnitZ;
        var prevUp = new Vector3(0f, 1f, 0f);
        var dist = 0f;
        var k = 0;
        for (var s = 0; s < segs; s++)
        {
            var pa = WorldPoint(s);
            var pb = WorldPoint(s + 1);
            var last = s == segs - 1;
            // Only the last segment includes u = 1; elsewhere the next segment's first sample is
            // that same point. Three points at rate 4 give 4 + 5 = 9 samples.
            var steps = last ? rate + 1 : rate;
            for (var j = 0; j < steps; j++)
            {
                var u = j / (float)rate;
                ref var smp = ref _samples[k];
                smp.Segment = s;
                smp.U = u;
                smp.Position = Bezier(s, u);
                if (k > 0) dist += Vector3.Distance(_samples[k - 1].Position, smp.Position);
                smp.Distance = dist;
                var d = Derivative(s, u);
                if (d.LengthSquared() < 1e-12f)
                {
                    // Zero-length handle at a point: look a little way along the segment instead.
                    d = Bezier(s, Math.Min(1f, u + 1e-3f)) - Bezier(s, Math.Max(0f, u - 1e-3f));
                }
                // Still no direction, so the straight line between the points is tried; if they
                // coincide, SafeNormalize keeps the previous forward.
                if (d.LengthSquared() < 1e-12f) d = pb.Position - pa.Position;
                var fwd = SafeNormalize(d, prevFwd);
                smp.Forward = fwd;
                // The previous up is the fallback, so the frame does not jump where the normal
                // runs parallel to the curve.
                smp.Up = Orthogonal(Vector3.Lerp(pa.Normal, pb.Normal, u), fwd, prevUp);
                smp.Size = pa.Size + (pb.Size - pa.Size) * u;
                smp.Color = Color.LerpUnclamped(pa.Color, pb.Color, u);
                prevFwd = fwd;
                prevUp = smp.Up;
                k++;
            }
        }
        _sampleCount = k;
        _length = dist;
        for (var i = 0; i < k; i++)
        {
            // Needs a second pass because the total is known only now. When all samples coincide
            // they are spread evenly by index; k is at least 2 here, so the divisor is not 0.
            _samples[i].Percent = dist > 0f ? _samples[i].Distance / (double)dist : i / (double)(k - 1);
        }
        // Point i was sampled at index i * rate, as every segment before it added exactly rate
        // samples.
        for (var i = 0; i < n; i++) _pointPercent[i] = _samples[Math.Min(i * rate, k - 1)].Percent;
    }

    private void BuildControls(int segs)
    {
        for (var s = 0; s < segs; s++)
        {
            var a = WorldPoint(s);
            var b = WorldPoint(s + 1);
            Vector3 c1, c2;
            switch (_mode)
            {
                case SplineMode.Linear:
                    // Handles at the thirds make the derivative constant, so u moves evenly along
                    // the straight line.
                    c1 = Vector3.Lerp(a.Position, b.Position, 1f / 3f);
                    c2 = Vector3.Lerp(a.Position, b.Position, 2f / 3f);
                    break;
                case SplineMode.Smooth:
                    // A Bezier leaves its start at three times the handle offset, hence the
                    // division by 3. For points at x = 0, 3, 6 the middle tangent is 3, which puts
                    // its handles at 2 and 4.
                    c1 = a.Position + SmoothTangent(s) / 3f;
                    c2 = b.Position - SmoothTangent(s + 1) / 3f;
                    break;
                default:
                    c1 = a.HandleOut;
                    c2 = b.HandleIn;
                    break;
            }
            _ctrl[s * 4] = a.Position;
            _ctrl[s * 4 + 1] = c1;
            _ctrl[s * 4 + 2] = c2;
            _ctrl[s * 4 + 3] = b.Position;
        }
    }

    /// <summary>Catmull-Rom tangent at a point: half the span between its neighbours (one-sided at the ends).</summary>
    private Vector3 SmoothTangent(int i)
    {
        var prev = WorldPoint(Math.Max(0, i - 1)).Position;
        var next = WorldPoint(Math.Min(_count - 1, i + 1)).Position;
        var isEnd = i == 0 || i == _count - 1;
        return isEnd ? next - prev : (next - prev) * 0.5f;
    }

    private SplinePoint WorldPoint(int i) => _space == SplineSpace.World ? _points[i] : Convert(_points[i], SplineSpace.Local, SplineSpace.World);

    private Vector3 Bezier(int seg, float u)
    {
        var i = seg * 4;
        var v = 1f - u;
        return v * v * v * _ctrl[i] + 3f * v * v * u * _ctrl[i + 1] + 3f * v * u * u * _ctrl[i + 2] + u * u * u * _ctrl[i + 3];
    }

    /// <summary>
    /// Not unit length, and zero at an end whose handle lies on its point, so callers check it
    /// before use.
    /// </summary>
    private Vector3 Derivative(int seg, float u)
    {
        var i = seg * 4;
        var v = 1f - u;
        return 3f * v * v * (_ctrl[i + 1] - _ctrl[i]) + 6f * v * u * (_ctrl[i + 2] - _ctrl[i + 1]) + 3f * u * u * (_ctrl[i + 3] - _ctrl[i + 2]);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        if (l > 1e-6f) return v / l;
        var fl = fallback.Length();
        return fl > 1e-6f ? fallback / fl : Vector3.UnitZ;
    }

    /// <summary>The part of <paramref name="up"/> at right angles to <paramref name="fwd"/>, unit length; falls back when they are parallel.</summary>
    private static Vector3 Orthogonal(Vector3 up, Vector3 fwd, Vector3 fallback)
    {
        // Removes the part along fwd, which must be unit length. Up (0, 1, 0) with fwd (0, 0.6,
        // 0.8) leaves (0, 0.64, -0.48), normalized to (0, 0.8, -0.6).
        var u = up - fwd * Vector3.Dot(up, fwd);
        if (u.LengthSquared() > 1e-8f) return Vector3.Normalize(u);
        u = fallback - fwd * Vector3.Dot(fallback, fwd);
        if (u.LengthSquared() > 1e-8f) return Vector3.Normalize(u);
        // Last resort: the Y axis, or X when fwd is nearly vertical, so the chosen axis is never
        // parallel to fwd.
        var any = float.Abs(fwd.Y) < 0.9f ? new Vector3(0f, 1f, 0f) : Vector3.UnitX;
        return Vector3.Normalize(any - fwd * Vector3.Dot(any, fwd));
    }

    private struct Sample
    {
        public Vector3 Position;
        public Vector3 Forward;
        public Vector3 Up;
        public float Size;
        public Color Color;
        public float Distance;
        public double Percent;
        /// <summary>
        /// Segment and U record where on the Bezier the sample was taken, which lets Evaluate go
        /// back to the exact curve.
        /// </summary>
        public int Segment;
        public float U;
    }
}
