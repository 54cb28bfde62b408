using System.Collections;
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Engine.Tweens;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Turns the finger into movement: aiming highlights the block under the pointer, lifting the
/// finger stretches the right leg along a curve to that block and hauls the stickman there, where
/// the block starts the fight. Input is ignored while the stickman fights, is dead or travels.
/// </summary>
public sealed class PlayerController : Component
{
    private const float RayLength = 100f;
    private const float WindUpTime = 0.75f;
    private const float LandDuration = 0.5f;
    private const float RetractDuration = 1f;

    // A finger on a standing enemy, from its feet to the number over its head, aims at the enemy's
    // block (in the enemy's own units: the boss is bigger). The body is thinner than a fingertip,
    // so the reach is a little wider than the body collider.
    private const float EnemyAimRadius = 0.4f;
    private const float EnemyAimHeight = 2.8f;

    /// <summary>Axes a landed stickman may not drift along: it is carried between blocks, never pushed.</summary>
    internal const BodyLocks StandingLocks = BodyLocks.PositionX | BodyLocks.PositionZ;

    public StickmanPlayer? player;
    public SplinePositioner? follower;
    public SceneObject? rLeg;
    public SceneObject? lLeg;
    public SplineTube? rLegSM;
    public SplineTube? lLegSM;
    public ParticleEffect? smokeFX;
    public SplinePositioner? smokePos;
    public Vector2 curvature = new(1f, 1f);
    public float grappleSpeed = 1f;
    public int blockLayerMask;
    public Block? currentHitedBlock;
    public Block? currentTargetedBlock;
    public Block? currentStandedBlock;

    /// <summary>
    /// The finger was lifted while input was open and no block was highlighted: the tap will take
    /// the stickman nowhere (the screen tells the player what a tap is for).
    /// </summary>
    public event Action? Missed;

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
    private bool _warnedNoBlock;
    private readonly SplinePoint[] _curve = new SplinePoint[4];
    private readonly SplinePoint[] _landCurve = new SplinePoint[3];
    private readonly SplinePoint[] _emptyCurve = { new(Vector3.Zero) };

    /// <summary>The spline the stretched leg is drawn along.</summary>
    private Spline? LegSpline => rLegSM?.Spline;

    protected override void Start()
    {
        blockLayerMask = 1 << (Layers.NameToLayer(GameLayers.BlockName) & 31);
        player = GetComponent<StickmanPlayer>();
        follower = GetComponent<SplinePositioner>();
        smokePos = smokeFX?.GetComponent<SplinePositioner>();

        _fromZero = static () => 0f;
        _setT = v => _t = v;
        _extendStep = ExtendStep;
        _haulStep = HaulStep;
        _retractStep = RetractStep;
        _landed = HoldAtStandingPoint;

        if (player == null) Log.Error("PlayerController on " + Name + " has no StickmanPlayer next to it; input is ignored.");
        if (rLeg == null) Log.Error("PlayerController on " + Name + " has no rLeg; it cannot grapple.");
        if (rLegSM == null || LegSpline == null) Log.Error("PlayerController on " + Name + " has no leg spline (rLegSM); it cannot grapple.");
        // The smoke rides the leg curve; a positioner left without a spline follows that one.
        if (smokePos != null && smokePos.Spline == null && LegSpline != null) smokePos.Spline = LegSpline;

        if (follower != null)
        {
            follower.Rebuild();
            follower.Enabled = false;
        }
        if (rLegSM != null)
        {
            rLegSM.Enabled = false;
            rLegSM.clipTo = 0;
        }

        var ui = UIManager.inst;
        var menu = ui?.playingMenu;
        if (menu == null)
        {
            Log.Warning("PlayerController on " + Name + ": no playing screen to take pointer events from.");
        }
        else
        {
            // Each event aims where it happened: a tap's press may be followed by a move in the same frame.
            var aim = new Action<PointerData>(OnClick);
            menu.AddEventTrigger(PointerEventKind.PointerDown, aim);
            menu.AddEventTrigger(PointerEventKind.Drag, aim);
            menu.AddEventTrigger(PointerEventKind.PointerUp, OnClickUp);
        }
        ui?.SetReloadButtonActive(true);
    }

    /// <summary>True while pointer events must change nothing: fighting, dead or travelling.</summary>
    private bool InputBlocked()
    {
        var p = player;
        if (p == null || p.die) return true;
        if (p.moveMode == MoveMode.Attack || p.moveMode == MoveMode.Defense) return true;
        return currentTargetedBlock != null;
    }

    /// <summary>Pointer down or drag: highlights the block under the pointer.</summary>
    public void OnClick() => AimAt(InputState.PointerPosition);

    /// <summary>Pointer down or drag as the touch area reports it: highlights the block where that event happened.</summary>
    public void OnClick(PointerData data) => AimAt(data.Position);

    private void AimAt(Vector2 screen)
    {
        if (InputBlocked()) return;
        if (CameraManager._camera == null) return;
        var block = BlockAt(screen);
        if (block == null)
        {
            if (currentHitedBlock != null)
            {
                currentHitedBlock.ChangeToOrgColor();
                currentHitedBlock = null;
            }
            return;
        }

        if (currentHitedBlock != null && !ReferenceEquals(currentHitedBlock, block)) currentHitedBlock.ChangeToOrgColor();
        // The block stood on is never a target; the last highlight is kept (uncoloured) so lifting here still goes there.
        if (currentStandedBlock != null && ReferenceEquals(currentStandedBlock, block)) return;
        currentHitedBlock = block;
        block.ChangeToHitColor();
    }

    /// <summary>
    /// The block a finger at <paramref name="screen"/> points at, as aiming takes it (the built-in
    /// player checks its aim with it too): the nearest block the camera's ray meets, unless the
    /// ray meets an enemy still standing on a free block first, whose block it then is.
    /// </summary>
    public Block? BlockAt(Vector2 screen)
    {
        var cam = CameraManager._camera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        Block? block = null;
        var blockDistance = RayLength;
        if (PhysicsQuery.CastRay(ray.Origin, ray.Direction, out var hit, RayLength, blockLayerMask))
        {
            var hitObject = hit.Collider.SceneObject;
            blockDistance = hit.Distance;
            block = hitObject.GetComponent<Block>();
            if (block == null && !_warnedNoBlock)
            {
                // A collider on the block layer without a block: treat it as empty space rather than fail.
                _warnedNoBlock = true;
                Log.Warning("PlayerController: " + hitObject.Name + " is on the Block layer but has no Block.");
            }
        }
        // A finger on an enemy means its block: through the enemy's body the ray would go on to
        // the block behind it, or to nothing, and carry the stickman to a fight nobody chose.
        return EnemyBlockAlong(ray.Origin, ray.Direction, blockDistance) ?? block;
    }

    /// <summary>
    /// The block of the nearest enemy still standing on a free block whose body (feet to number)
    /// the ray meets before <paramref name="maxDistance"/>, or null.
    /// </summary>
    private Block? EnemyBlockAlong(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!RoadGenerator.isInstanceAlive) return null;
        var dir = Vector3.Normalize(direction);
        Block? best = null;
        var bestDistance = maxDistance;
        var chunks = RoadGenerator.instance.blockChunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk == null) continue;
            var blocks = chunk.blocks;
            for (var i = 0; i < blocks.Count; i++)
            {
                var b = blocks[i];
                var e = b?.enemy;
                if (b == null || e == null || b.seized || e.die || !e.SceneObject.ActiveInHierarchy) continue;
                if (ReferenceEquals(b, currentStandedBlock)) continue;
                var t = e.Transform;
                var scale = t.LossyScale.Y;
                var up = t.Up;
                var radius = EnemyAimRadius * scale;
                var feet = t.Position + up * radius;
                var top = t.Position + up * (EnemyAimHeight * scale - radius);
                if (RayMeetsCapsule(origin, dir, feet, top, radius, out var distance) && distance < bestDistance)
                {
                    bestDistance = distance;
                    best = b;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether the ray from <paramref name="origin"/> along the unit <paramref name="dir"/> passes
    /// within <paramref name="radius"/> of the segment <paramref name="a"/>-<paramref name="b"/>
    /// ahead of its origin; <paramref name="distance"/> is how far along the ray it comes closest.
    /// </summary>
    internal static bool RayMeetsCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float distance)
    {
        var axis = b - a;
        var w = origin - a;
        var aa = Vector3.Dot(axis, axis);
        var ad = Vector3.Dot(axis, dir);
        var aw = Vector3.Dot(axis, w);
        var dw = Vector3.Dot(dir, w);
        var denom = aa - ad * ad;
        // Closest points of the two lines, the segment's parameter kept on the segment.
        var s = denom > 1e-8f ? Math.Clamp((aw - ad * dw) / denom, 0f, 1f) : 0f;
        var t = Vector3.Dot(a + axis * s - origin, dir);
        if (t < 0f) t = 0f;
        // With the ray's point fixed, the segment's nearest point may move; one more step settles it.
        if (aa > 1e-8f) s = Math.Clamp(Vector3.Dot(origin + dir * t - a, axis) / aa, 0f, 1f);
        var gap = origin + dir * t - (a + axis * s);
        distance = t;
        return gap.LengthSquared() <= radius * radius;
    }

    /// <summary>Pointer up: grapples to the highlighted block.</summary>
    public void OnClickUp()
    {
        if (InputBlocked()) return;
        if (currentHitedBlock == null)
        {
            Missed?.Invoke();
            return;
        }
        var spline = LegSpline;
        if (rLeg == null || spline == null) return;

        var target = currentHitedBlock;
        currentTargetedBlock = target;
        target.ChangeToOrgColor();
        currentHitedBlock = null;

        BuildLegCurve(rLeg.Transform.Position, target.GetBlockSurfPos(), curvature, _curve);
        spline.SetPoints(_curve);
        spline.Rebuild();

        player!.LegGrapple();

        var yaw = MathX.ToEuler(spline.EvaluateAtPoint(0).Rotation).Y;
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        StartRoutine(LegGrapple());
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
