using System.Numerics;
using Jitter2.Dynamics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using JitterWorld = Jitter2.World;

namespace Tapforge.Engine.Physics;

/// <summary>
/// The world's physics, over a Jitter2 simulation. Each fixed step (after every component's
/// FixedUpdate): kinematic bodies and static colliders are moved to their transforms, forces
/// added since the last step are applied, the simulation steps, dynamic bodies write their pose to
/// their transforms, then trigger and contact callbacks are delivered. Single-threaded unless
/// <see cref="MultiThreaded"/> is set, so a run is reproducible.
/// Rigid bodies and colliders register themselves when enabled; get the system with <see cref="Of"/>.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly JitterWorld _space;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _scratchColliders = new();
    private int _nextColliderId;
    private float _dampingDt = FrameClock.DefaultFixedDeltaTime;

    public PhysicsSystem()
    {
        _space = new JitterWorld();
        _space.Gravity = DefaultGravity;
        // The library finds new contacts through a pair set hashed with a seed the runtime draws
        // per process, so left alone it solves them in an order that differs from one run to the
        // next; a fixed order makes a seeded run play the same frames, and store the same file,
        // every time it is started.
        _space.SolveMode = Jitter2.SolveMode.Deterministic;
        _space.BroadPhaseFilter = _joinedPairs;
        _rayPre = RayPre;
        _sweepPre = SweepPre;
    }

    /// <summary>The world's physics system, added on first use.</summary>
    public static PhysicsSystem Of(World world) => world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());

    /// <summary>Physics steps before the other systems' fixed work.</summary>
    public override int Order => -100;

    /// <summary>World gravity in units per second squared, (0, −9.81, 0) by default; non-finite values are refused.</summary>
    public Vector3 Gravity
    {
        get => _space.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warning("Gravity " + value + " refused, it must be finite.");
                return;
            }
            _space.Gravity = value;
        }
    }

    /// <summary>Steps on the simulation's worker threads (the game turns this on; tests keep it off).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Bytes the physics library has allocated inside its steps so far, on the thread that steps
    /// it (its contact and island bookkeeping grows now and then as bodies meet): for diagnostics
    /// and allocation tests, which tell the library's bookkeeping from the game's own work.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Bodies and static colliders currently simulated (bench and tests read them).</summary>
    public int BodyCount => _bodies.Count;

    public int StaticColliderCount => _statics.Count;

    public int TriggerCount => _triggers.Count;

    public void Dispose() => _space.Dispose();

    public override void OnSceneUnloaded()
    {
        // The scene's components have unregistered while being destroyed; anything still here
        // belongs to objects kept across loads. Old overlaps end silently: their objects are gone.
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (_bodies[i].IsDestroyed) RemoveBody(_bodies[i]);
        }
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            if (_statics[i].IsDestroyed) RemoveCollider(_statics[i]);
        }
        for (var i = _triggers.Count - 1; i >= 0; i--)
        {
            if (_triggers[i].IsDestroyed) RemoveCollider(_triggers[i]);
        }
        ClearPairs();
    }

    internal static MotionAxes ToMotionAxes(BodyLocks locks)
    {
        var axes = MotionAxes.All;
        if ((locks & BodyLocks.PositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((locks & BodyLocks.PositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((locks & BodyLocks.PositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((locks & BodyLocks.RotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((locks & BodyLocks.RotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((locks & BodyLocks.RotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
