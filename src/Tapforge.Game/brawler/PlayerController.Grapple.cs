using System.Collections;
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Splines;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Characters;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Brawler;

public sealed partial class PlayerController
{
    private const float WindUpTime = 0.75f;
    private const float LandDuration = 0.5f;
    private const float RetractDuration = 1f;

    /// <summary>Axes a landed stickman may not drift along: it is carried between blocks, never pushed.</summary>
    internal const BodyLocks StandingLocks = BodyLocks.PositionX | BodyLocks.PositionZ;

    // Haul state shared with the tween callbacks; the callbacks are made once so a grapple allocates little.
    private Tween? _haulTween;
    private float _t;
    private double _endPercent;
    private Func<float>? _fromZero;
    private Action<float>? _setT;
    private Action? _extendStep;
    private Action? _haulStep;
    private Action<float>? _retractStep;
    private Action? _landed;
    private Vector3 _standingPoint;
    private readonly SplinePoint[] _curve = new SplinePoint[4];
    private readonly SplinePoint[] _landCurve = new SplinePoint[3];
    private readonly SplinePoint[] _emptyCurve = { new(Vector3.Zero) };

    /// <summary>The tween callbacks of a grapple, made once when the controller starts.</summary>
    private void MakeGrappleSteps()
    {
        _fromZero = static () => 0f;
        _setT = v => _t = v;
        _extendStep = ExtendStep;
        _haulStep = HaulStep;
        _retractStep = RetractStep;
        _landed = HoldAtStandingPoint;
    }

    /// <summary>
    /// The four control points of the leg from the hip <paramref name="start"/> to the block point
    /// <paramref name="end"/>: the middle one pushed sideways and up by <paramref name="bend"/>
    /// times half the distance, the third one just above and behind the end so the foot comes down
    /// onto the block.
    /// </summary>
    public static void BuildLegCurve(Vector3 start, Vector3 end, Vector2 bend, SplinePoint[] points)
    {
        var h = Vector3.Distance(start, end) / 2f;
        var m = (start + end) / 2f;
        var p1 = new Vector3(m.X + h * bend.X, m.Y + h * bend.Y, m.Z);
        var d = end - p1 - new Vector3(0f, 1.5f, 1.5f);
        var len = d.Length();
        d = len > 0.00001f ? d / len : Vector3.Zero;
        var p2 = end - d + new Vector3(0f, 0.5f, 0.5f);
        points[0] = new SplinePoint(start);
        points[1] = new SplinePoint(p1);
        points[2] = new SplinePoint(p2);
        points[3] = new SplinePoint(end);
    }

    /// <summary>The grapple: wind-up, leg out, haul along it, land and start the fight, leg back.</summary>
    public IEnumerator LegGrapple()
    {
        var spline = LegSpline!;
        var tube = rLegSM!;
        var leg = rLeg!.Transform;
        var p = player!;

        // Prepare.
        _haulTween = null;
        _t = 0f;
        tube.clipTo = 0;
        tube.Enabled = true;
        tube.SceneObject.SetActive(true);

        // Wind-up.
        var animator = p.animator;
        while (animator != null && animator.Controller != null && !WindUpDone(animator)) yield return null;

        // Extend.
        smokeFX?.Play();
        GameSound.Play(SoundCue.Stretch);
        spline.SetPointPosition(0, leg.Position);
        spline.Rebuild();
        var offset = FollowOffset();
        if (follower != null) follower.MotionOffset = offset;
        var extend = Tweens.To(_fromZero!, _setT!, 1f, grappleSpeed).SetSpeedBased().SetEase(Ease.OutBounce).SetTarget(this).OnUpdate(_extendStep);
        while (extend.IsActive) yield return null;

        // Haul.
        _t = 0f;
        if (follower != null)
        {
            follower.Enabled = true;
            follower.Rebuild();
            follower.SetPercent(0);
            follower.Spline = spline;
        }
        smokeFX?.Stop();
        _endPercent = spline.Project(spline.GetPointPosition(2), 0, 1).Percent;
        _haulTween = Tweens.To(_fromZero!, _setT!, 1f, grappleSpeed).SetSpeedBased().SetTarget(this).OnUpdate(_haulStep);
        while (_haulTween.IsActive) yield return null;

        // Land.
        if (follower != null)
        {
            follower.Spline = null;
            follower.Enabled = false;
            follower.MotionOffset = Vector2.Zero;
        }
        if (p.rb != null)
        {
            p.rb.IsKinematic = false;
            p.rb.UseGravity = true;
            // Standing and fighting, the body may only settle onto the block: a grown body near
            // the edge was pushed sideways by its contacts and slid off into the sky.
            p.rb.Locks |= StandingLocks;
        }
        var target = currentTargetedBlock;
        if (target != null)
        {
            var surface = target.GetBlockSurfPos();
            _standingPoint = surface;
            Tweens.Move(Transform, surface, LandDuration).OnComplete(_landed);
            Tweens.Rotate(Transform, Vector3.Zero, LandDuration);
            target.StartFight(p);

            var r = leg.Position;
            _landCurve[0] = new SplinePoint(r);
            _landCurve[1] = new SplinePoint((r + surface) / 2f + Transform.Forward * 0.25f);
            _landCurve[2] = new SplinePoint(surface);
            spline.SetPoints(_landCurve);
            spline.Rebuild();
        }
        tube.SetClipRange(0, 1);
        var retract = Tweens.To(_fromZero!, _retractStep!, 1f, RetractDuration).SetTarget(this);
        while (retract.IsActive) yield return null;

        // Clean up.
        tube.SceneObject.SetActive(false);
        spline.SetPoints(_emptyCurve);
        tube.Enabled = false;
        tube.SetClipRange(0, 0);
        if (currentTargetedBlock != null)
        {
            currentStandedBlock = currentTargetedBlock;
            currentTargetedBlock = null;
        }
    }

    /// <summary>
    /// The wind-up is over at 75 % of the state the grapple trigger leads to. While the trigger
    /// waits to be taken, the playing state is still the one before it (an idle loop long past
    /// 75 %), so it does not count; during a cross-fade the state faded into is the one read.
    /// </summary>
    private static bool WindUpDone(Animator animator)
    {
        if (animator.HasParameter(StickmanAnimations.LegGrapple) && animator.GetBool(StickmanAnimations.LegGrapple)) return false;
        var info = animator.IsInTransition ? animator.GetNextStateInfo() : animator.GetCurrentStateInfo(0);
        return info.NormalizedTime >= WindUpTime;
    }

    /// <summary>Keeps the body where it is relative to the hip while it rides the leg curve.</summary>
    private Vector2 FollowOffset()
    {
        var body = Transform.Position;
        var hip = rLeg!.Transform.Position;
        return new Vector2(body.X - hip.X, body.Y - hip.Y);
    }

    private void ExtendStep()
    {
        var t = _t;
        var s = Math.Clamp(1f - 4f * t, 0f, 1f);
        rLeg!.Transform.LocalScale = new Vector3(s);
        rLegSM!.SetClipRange(0, t);
        smokePos?.SetPercent(t);
    }

    private void HaulStep()
    {
        var t = _t;
        var f = follower;
        if (f != null)
        {
            f.MotionOffset = FollowOffset();
            rLegSM!.SetClipRange(t, 1);
            f.SetPercent(t);
            Transform.EulerAngles = new Vector3(0f, MathX.ToEuler(f.Result.Rotation).Y, 0f);
        }
        else
        {
            rLegSM!.SetClipRange(t, 1);
        }
        if (t >= _endPercent) _haulTween?.Kill();
    }

    /// <summary>
    /// The body is where the landing put it, with the fall the tween held back dropped, so it
    /// rests on the block instead of striking it at the speed of half a second of gravity.
    /// </summary>
    private void HoldAtStandingPoint()
    {
        Transform.Position = _standingPoint;
        var rb = player?.rb;
        if (rb != null && !rb.IsKinematic) rb.Velocity = Vector3.Zero;
    }

    private void RetractStep(float v)
    {
        rLeg!.Transform.LocalScale = new Vector3(1f, v, 1f);
        var tube = rLegSM!;
        var c = tube.clipFrom;
        tube.SetClipRange(c, 1 - (1 - c) * v);
        LegSpline?.SetPointPosition(0, rLeg.Transform.Position);
    }
}
