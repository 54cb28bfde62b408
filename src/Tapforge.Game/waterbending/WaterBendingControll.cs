using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// One water bend: a stream that rises out of a growing puddle beside the bender, winds up around
/// it in quarter turns and comes down on the target, where it splashes. Each bend is its own copy
/// of the template and removes itself two seconds after its water has run out.
/// </summary>
public sealed class WaterBendingControll : Component
{
    private const float LingerSeconds = 2f;

    /// <summary>Most spiral points a bend builds: a larger count is a slip in the data, and every point is a spline point of the stream.</summary>
    public const int MaxPointCount = 64;

    public const float DefaultSpeedDelta = 8f;
    public const float DefaultAnimSpeed = 1f;
    public const float DefaultPuddleScaleSpeed = 3f;

    /// <summary>Number of spiral points (compared with the point index, so a fraction adds one).</summary>
    public float _PointCount = 4f;

    public float _Radius = 1.2f;

    /// <summary>Height gained per spiral point; the spiral starts at height 0 in the world.</summary>
    public float _HeightDelta = 0.5f;

    public Vector3 _Scale = Vector3.One;

    /// <summary>The stream: a tube along the spline on the same object, points in this object's space.</summary>
    public SplineTube? _Spline;

    /// <summary>Growth of the stream's speed factor per second.</summary>
    public float _SpeedDelta = DefaultSpeedDelta;

    public float _AnimSpeed = DefaultAnimSpeed;
    public ParticleEffect? _PuddleParticle;
    public ParticleEffect? _SplashParticle;

    /// <summary>How far, in length units, the splash is held back past the stream's arrival at the target.</summary>
    public float _SplashActivationOffset;

    /// <summary>Puddle growth, fraction of its size per second.</summary>
    public float _PuddleScaleSpeed = DefaultPuddleScaleSpeed;

    public Vector3 _target;

    /// <summary>Bends toward <paramref name="target"/>, dropping a bend under way.</summary>
    public void WaterBend(Vector3 target)
    {
        _target = target;
        StopAllRoutines();
        StartRoutine(Routine_WaterBend());
        GameSound.Play(SoundCue.Bend);
    }

    /// <summary>
    /// Rebuilds the stream's spline: the spiral around this object toward the target, a quarter
    /// turn to the left or right to begin with, then the end point on the target.
    /// </summary>
    public void ConfigureSpline()
    {
        var spline = _Spline?.Spline;
        if (spline == null) return;
        spline.Space = SplineSpace.Local;
        spline.Truncate(2);

        var t = Transform;
        var pos = t.Position;
        var flat = MathX.NormalizeOrZero(new Vector3(_target.X - pos.X, 0f, _target.Z - pos.Z));
        if (flat != Vector3.Zero) t.Rotation = MathX.LookRotation(flat);

        var points = _PointCount;
        if (!(points <= MaxPointCount))
        {
            Log.Warning("WaterBendingControll on " + Name + ": " + _PointCount + " spiral points refused; the stream winds through " + MaxPointCount + ".");
            points = MaxPointCount;
        }

        var side = GlobalRandom.Range(0, 2);
        var step = side == 0 ? 90f : -90f;
        var sign = side == 0 ? 1f : -1f;
        var angle = step;
        var height = 0f;
        var up = new Vector3(0f, 1f, 0f);
        for (var i = 0; i < points; i++)
        {
            if (i >= spline.PointCount) spline.SetPoint(i, new SplinePoint(Vector3.Zero, Vector3.UnitZ), SplineSpace.Local);
            var dir = Vector3.Transform(t.Forward, MathX.FromEuler(0f, angle, 0f));
            float a = GlobalRandom.Range(-30, 30);
            float b = GlobalRandom.Range(60, 120);
            float c = GlobalRandom.Range(-30, 30);
            var tilted = Vector3.Transform(dir, MathX.FromEuler(a, sign * b, c));
            var p = new Vector3(pos.X + dir.X * _Radius, height, pos.Z + dir.Z * _Radius);
            var h = i == 0 ? up * _Radius : tilted * (_Radius * 0.5f);
            // The stream leaves each point along its handle: up out of the puddle, then round the spiral.
            spline.SetPoint(i, new SplinePoint(t.InverseTransformPoint(p), t.InverseTransformPoint(p + h)), SplineSpace.Local);
            spline.SetPointHandles(i, t.InverseTransformPoint(p - h), t.InverseTransformPoint(p + h), SplineSpace.Local);
            angle += step;
            height += _HeightDelta;
        }

        // The end: on the target, arriving from above the bender's side of it.
        float qx = GlobalRandom.Range(0, 90);
        float qy = GlobalRandom.Range(-40, 40);
        var r = GlobalRandom.Range(0.2f, 1f);
        var o = Vector3.Transform(t.Forward * (Vector3.Distance(pos, _target) * r), MathX.FromEuler(qx, qy, 0f));
        var end = spline.PointCount;
        spline.SetPoint(end, new SplinePoint(t.InverseTransformPoint(_target)), SplineSpace.Local);
        spline.SetPointHandles(end, t.InverseTransformPoint(_target - o), t.InverseTransformPoint(_target + o), SplineSpace.Local);
    }

    private IEnumerator<object?> Routine_WaterBend()
    {
        var tube = _Spline;
        var spline = tube?.Spline;
        if (tube == null || spline == null || _PuddleParticle == null || _SplashParticle == null)
        {
            Log.Warning("WaterBendingControll on " + Name + " needs its stream, puddle and splash; the bend is dropped.");
            Destroy(SceneObject);
            yield break;
        }
        var stream = tube.SceneObject;
        var puddle = _PuddleParticle;
        var splash = _SplashParticle;
        stream.SetActive(false);
        splash.SceneObject.SetActive(false);
        puddle.SceneObject.SetActive(false);
        ConfigureSpline();
        // A rate of 0 or below (or not a number) never grows the puddle or runs the stream out:
        // the bend would stand half made for good and never remove itself.
        var puddleRate = Rate(_PuddleScaleSpeed, DefaultPuddleScaleSpeed, "puddle scale speed");
        var animSpeed = Rate(_AnimSpeed, DefaultAnimSpeed, "animation speed");
        var speedDelta = Rate(_SpeedDelta, DefaultSpeedDelta, "speed delta");

        var meshLength = tube.CalculateLength(0, 1);
        if (!(meshLength > 0f && float.IsFinite(meshLength))) meshLength = 1f;
        var splineLength = spline.CalculateLength(0, 1);
        // A stream with no length (all its points on the target) is clipped by a share of nothing: it ends at once.
        if (!(splineLength > 0f && float.IsFinite(splineLength))) splineLength = 0f;
        var total = splineLength + meshLength;
        var length = 0f;
        var speed = 0f;

        puddle.SceneObject.SetActive(true);
        puddle.Transform.LocalPosition = spline.GetPointPosition(0, SplineSpace.Local);
        var full = puddle.Transform.LocalScale;
        var lerp = 0f;
        while (lerp < 1f)
        {
            puddle.Transform.LocalScale = full * MathX.Clamp01(lerp);
            lerp += GameTime.DeltaTime * puddleRate;
            yield return null;
        }

        tube.SetClipRange(0, 0);
        stream.SetActive(true);
        puddle.Play();
        while (true)
        {
            if (length >= total)
            {
                stream.SetActive(false);
                splash.Stop();
                Destroy(SceneObject, LingerSeconds);
                yield break;
            }
            if (length >= meshLength)
            {
                if (puddle.IsPlaying) puddle.Stop();
                tube.SetClipRange(splineLength > 0f ? (length - meshLength) / splineLength : 1f, 1);
                if (length + meshLength > total + _SplashActivationOffset && !splash.IsPlaying)
                {
                    splash.SceneObject.SetActive(true);
                    splash.Transform.Position = _target;
                    splash.Play();
                }
            }
            else
            {
                // Until it has run its own length the stream grows out of the puddle, head first.
                tube.SetClipRange(0, length / meshLength);
            }
            length += GameTime.DeltaTime * animSpeed * speed;
            speed += speedDelta * GameTime.DeltaTime;
            yield return null;
        }
    }

    /// <summary>A designer's rate, or <paramref name="fallback"/> (said once per bend) when it is not a positive finite number.</summary>
    private float Rate(float value, float fallback, string what)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        Log.Warning("WaterBendingControll on " + Name + ": " + what + " " + value + " refused, it must be above 0; " + fallback + " is used.");
        return fallback;
    }
}
