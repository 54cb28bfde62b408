using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Characters;

namespace Tapforge.Game.Runner;

/// <summary>
/// A character riding on a path follower (its parent): the follower carries it along the path,
/// and the character runs, jumps with an upward impulse and slides with a shortened collider on
/// top of that travel, and dies on touching an "EnemyObs" volume. It can replay a queue of
/// actions, each naming a move and the fraction of the path where it happens; a character that
/// is not the lead one takes each action when its own carrier reaches that point. The lead
/// character ignores the queue (whoever drives it calls the moves directly).
/// </summary>
public sealed partial class SimplePlayer : Component
{
    public const string EnemyObstacleTag = "EnemyObs";

    // Animation controller names.
    public const string SlidingParam = "Sliding";
    public const string RunningParam = "isRunning";
    public const string SlidePingPongParam = "SlidePingPong";
    public const string SlideTrigger = "Slide";
    public const string JumpTrigger = "Jump";
    public const string JumpState = "Jump";
    public const string IdleState = "Dynamic Idle";

    /// <summary>Collider height and centre height while sliding.</summary>
    public const float SlideHeight = 0.5f;
    public const float SlideCentreY = 0.965f;

    /// <summary>
    /// Longest a jump waits to leave the ground. A jump whose impulse never lifts the character
    /// past the ground probe (too weak, or held down) gives up after this and runs on, instead of
    /// staying in Jump for good and refusing every later jump.
    /// </summary>
    public const float TakeOffTimeout = 0.5f;

    /// <summary>One action of the replay queue: a move and the fraction of the path (0..1) where it happens; 1 means as soon as possible.</summary>
    public struct MoveAction
    {
        public MoveMode moveMode;
        public double percent;

        public MoveAction(MoveMode moveMode, double percent)
        {
            this.moveMode = moveMode;
            this.percent = percent;
        }

        public override readonly string ToString() => moveMode + " @" + percent.ToString("0.###");
    }

    public Rigidbody? rb;
    public SplineFollower? splineTracer;
    public PathCarriage? wagon;
    public MoveMode moveMode = MoveMode.Idle;
    public Animator? animator;
    public CapsuleCollider? _collider;
    public ParticleEffect? deathFX;
    public bool useFirstChild;
    public float jumpforce = 5f;
    public Vector3 boxSize;
    public Vector3 boxOffset;
    public float maxHeighDistance;
    public int layerMask;
    public bool isFirstPlayer;
    public float orgColliderHeight;
    public Vector3 orgColliderCenter;
    public Queue<MoveAction> moveActions = new();

    /// <summary>The queue as it stood at the last frame, for inspection; entries past <see cref="MoveActionCount"/> are cleared.</summary>
    public MoveAction[] _moveActions = Array.Empty<MoveAction>();

    public MoveMode lastMode;
    public bool lastModeSucs;
    public MoveMode nextMode;

    private bool _dead;

    /// <summary>Result of the ground probe at the last physics step.</summary>
    public bool IsGrounded { get; set; }

    /// <summary>True from a death until <see cref="Revive"/>; only the first deadly contact counts.</summary>
    public bool IsDead => _dead;

    /// <summary>Entries of <see cref="_moveActions"/> in use.</summary>
    public int MoveActionCount { get; private set; }

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        var parent = Transform.Parent;
        if (parent != null)
        {
            splineTracer = parent.SceneObject.GetComponent<SplineFollower>();
            wagon = parent.SceneObject.GetComponent<PathCarriage>();
        }
        _collider = GetComponent<CapsuleCollider>();
        animator = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;
        if (splineTracer == null) Log.Error("SimplePlayer on " + Name + ": no path follower on its parent; queued actions wait for a point it never reaches.");
        if (animator == null) Log.Error("SimplePlayer on " + Name + ": no animator on the first child.");
        // The probe refuses these outright, so the character would never be grounded and every jump would be turned down without a word.
        if (!(maxHeighDistance >= 0f) || !float.IsFinite(maxHeighDistance) || !(boxSize.X >= 0f && boxSize.Y >= 0f && boxSize.Z >= 0f)
            || !float.IsFinite(boxSize.X + boxSize.Y + boxSize.Z))
        {
            Log.Error("SimplePlayer on " + Name + ": ground probe of half size " + boxSize + " over " + maxHeighDistance + " never finds the ground; it cannot jump.");
        }
        moveActions = new Queue<MoveAction>();
        if (_collider != null)
        {
            orgColliderHeight = _collider.Height;
            orgColliderCenter = _collider.Center;
        }
        ColorDeathFx();
    }

    protected override void OnEnable()
    {
        if (deathFX == null) return;
        var fx = deathFX.SceneObject;
        fx.SetActive(false);
        fx.Transform.SetParent(Transform.Parent, false);
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        IsGrounded = GroundCheck();
        if (isFirstPlayer) return;
        if (moveActions.Count > 0)
        {
            var a = moveActions.Peek();
            var p = splineTracer != null ? splineTracer.Percent : 0.0;
            if (p >= a.percent || a.percent == 1.0)
            {
                switch (a.moveMode)
                {
                    case MoveMode.Slide:
                        // During a jump the slide waits at the head of the queue for the landing.
                        if (moveMode != MoveMode.Jump)
                        {
                            moveActions.Dequeue();
                            lastModeSucs = Slide(false);
                        }
                        break;
                    case MoveMode.Jump:
                        moveActions.Dequeue();
                        lastModeSucs = Jump(false);
                        break;
                    default:
                        // Only jumps and slides are replayed. Anything else would sit at the head
                        // for good and block every action behind it, so it is dropped.
                        moveActions.Dequeue();
                        lastModeSucs = false;
                        Log.Warning("SimplePlayer on " + Name + ": a queued " + a.moveMode + " action cannot be replayed; it is dropped.");
                        break;
                }
                lastMode = a.moveMode;
            }
        }
        nextMode = moveActions.Count > 0 ? moveActions.Peek().moveMode : MoveMode.Idle;
    }

    protected override void Update()
    {
        if (moveMode == MoveMode.Slide && animator != null)
        {
            var t = GameTime.Elapsed % 2f;
            animator.SetFloat(SlidePingPongParam, 1f - float.Abs(t - 1f));
        }
        StepJump();
        CopyQueue();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(EnemyObstacleTag)) Death();
    }

    public void AddMoveAction(MoveAction action) => moveActions.Enqueue(action);

    /// <summary>Replaces the queue with an empty one.</summary>
    public void ResetActions() => moveActions = new Queue<MoveAction>();

    /// <summary>
    /// The probe: a box of half extents <see cref="boxSize"/> at the character's position plus
    /// <see cref="boxOffset"/>, turned with the character, swept down along the character for
    /// <see cref="maxHeighDistance"/> against <see cref="layerMask"/>.
    /// </summary>
    public bool GroundCheck()
    {
        var t = Transform;
        return PhysicsSystem.Of(SceneObject.World).SweepBox(t.Position + boxOffset, boxSize, t.Rotation, -t.Up, maxHeighDistance, out _, layerMask);
    }

    private void CopyQueue()
    {
        var n = moveActions.Count;
        if (_moveActions.Length < n) _moveActions = new MoveAction[Math.Max(n, _moveActions.Length * 2)];
        moveActions.CopyTo(_moveActions, 0);
        if (MoveActionCount > n) Array.Clear(_moveActions, n, MoveActionCount - n);
        MoveActionCount = n;
    }

    /// <summary>The death effect takes the body's colour: each particle starts either over-bright or plain, half and half.</summary>
    private void ColorDeathFx()
    {
        if (deathFX == null) return;
        var material = StickmanRig.BodyRenderer(Transform)?.SharedMaterial;
        if (material == null)
        {
            Log.Error("SimplePlayer on " + Name + ": no body mesh renderer with a material at child 1 of child 0; the death effect keeps its colours.");
            return;
        }
        var start = ParticleColor.RandomFrom(StickmanEffects.DeathGradient(material.Color));
        var effects = deathFX.SceneObject.GetComponentsInChildren<ParticleEffect>(true);
        for (var i = 0; i < effects.Length; i++) effects[i].StartColor = start;
    }
}
