using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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
    private float _dampingDt = GameTime.DefaultFixedDeltaTime;

    public PhysicsSystem()
    {
        _space = new JitterWorld();
        _space.Gravity = DefaultGravity;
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

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.System != null) return;
        rb.System = this;
        var body = _space.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = ToMotionAxes(rb.Locks);
        rb.Body = body;
        rb.SeenVersion = rb.Transform.Version;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        UpdateDamping(rb);

        // Colliders that were static, or belonged to a body further up, now belong to this one.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.System != this || c.Owner == rb) continue;
            if (FindOwner(c, null) != rb) continue;
            DetachShape(c);
            AttachShape(c, rb);
        }
        _scratchColliders.Clear();
        body.SetMassInertia(rb.Mass);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.System != this || rb.Body == null) return;
        rb.SnapshotVelocities();
        // Its colliders fall back to the next body up, or become static.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            DetachShape(c);
            AttachShape(c, FindOwner(c, rb));
        }
        rb.Colliders.Clear();
        _space.Remove(rb.Body);
        rb.Body = null;
        rb.System = null;
        SwapRemove(_bodies, rb.ListIndex);
        rb.ListIndex = -1;
    }

    internal void UpdateMass(Rigidbody rb)
    {
        rb.Body?.SetMassInertia(rb.Mass);
    }

    internal void UpdateDamping(Rigidbody rb)
    {
        if (rb.Body == null) return;
        rb.Body.Damping = (DampingFactor(rb.Drag, _dampingDt), DampingFactor(rb.AngularDrag, _dampingDt));
    }

    // Per-step factor of a per-second drag: v ← v × (1 − f) = v / (1 + drag × dt).
    private static float DampingFactor(float drag, float dt) => drag * dt / (1f + drag * dt);

    internal void UpdateMotionType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.Mass);
            // A kinematic body's velocity is the speed at which it followed its transform, not
            // momentum: the body starts its dynamic life at rest, where its transform is now (a
            // move made since the last step would otherwise be lost).
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            var t = rb.Transform;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            rb.SeenVersion = t.Version;
        }
        body.SetActivationState(true);
    }

    internal void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || rb.IsKinematic) return;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.SeenVersion = rb.Transform.Version;
        body.SetActivationState(true);
    }

    private static Rigidbody? FindOwner(Collider c, Rigidbody? excluded)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb != excluded && rb.Body != null && !rb.DestroyRequested) return rb;
            }
        }
        return null;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.System != null) return;
        c.System = this;
        c.Id = ++_nextColliderId;
        AttachShape(c, FindOwner(c, null));
        c.Owner?.Body?.SetMassInertia(c.Owner.Mass);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.System != this) return;
        var owner = c.Owner;
        DetachShape(c);
        if (owner?.Body != null) owner.Body.SetMassInertia(owner.Mass);
        c.System = null;
        c.Id = 0;
    }

    internal void RebuildShape(Collider c)
    {
        if (c.System != this) return;
        var owner = c.Owner;
        DetachShape(c);
        AttachShape(c, owner);
        owner?.Body?.SetMassInertia(owner.Mass);
    }

    /// <summary>Builds the collider's shape and puts it on its owner's body, or on a static body of its own.</summary>
    private void AttachShape(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        c.BuiltScale = scale;
        c.SeenVersion = t.Version;
        c.Owner = owner;
        c.BaseShape = c.CreateShape(scale);
        var worldCenter = t.TransformPoint(c.Center);
        var worldTurn = t.Rotation;
        c.WorldPosition = worldCenter;
        c.WorldOrientation = worldTurn;

        if (owner != null)
        {
            owner.Colliders.Add(c);
            c.Host = owner.Body;
            var body = owner.Body!;
            Quaternion bodyTurn = body.Orientation;
            var inv = Quaternion.Inverse(bodyTurn);
            c.LocalOffset = Vector3.Transform(worldCenter - (Vector3)body.Position, inv);
            c.LocalTurn = Quaternion.Normalize(inv * worldTurn);
        }
        else
        {
            c.LocalOffset = Vector3.Zero;
            c.LocalTurn = Quaternion.Identity;
            c.Host = null;
        }

        if (c.IsTrigger)
        {
            // Triggers stay out of the simulation: the overlap pass tests them each step.
            c.Shape = null;
            c.ListIndex = _triggers.Count;
            _triggers.Add(c);
            return;
        }

        if (owner == null)
        {
            var host = _space.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Tag = c;
            host.Position = c.WorldPosition;
            host.Orientation = c.WorldOrientation;
            c.Host = host;
            c.ListIndex = _statics.Count;
            _statics.Add(c);
        }
        c.Shape = MakeHostShape(c);
        c.Host!.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        _shapeOwners[c.Shape.ShapeId] = c;
    }

    private static RigidBodyShape MakeHostShape(Collider c)
    {
        var offset = c.LocalOffset;
        var turn = c.LocalTurn;
        if (offset.LengthSquared() < 1e-12f && float.Abs(turn.W) > 0.999999f) return c.BaseShape!;
        return new TransformedShape(c.BaseShape!, offset, JMatrix.CreateFromQuaternion(turn));
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape == null)
        {
            if (c.ListIndex >= 0 && c.ListIndex < _triggers.Count && _triggers[c.ListIndex] == c)
                SwapRemove(_triggers, c.ListIndex);
        }
        else
        {
            _shapeOwners.Remove(c.Shape.ShapeId);
            if (c.Owner == null)
            {
                if (c.ListIndex >= 0 && c.ListIndex < _statics.Count && _statics[c.ListIndex] == c)
                    SwapRemove(_statics, c.ListIndex);
                if (c.Host != null) _space.Remove(c.Host);
            }
            else if (c.Host != null && c.Host.IsValid)
            {
                c.Host.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Owner?.Colliders.Remove(c);
        c.Owner = null;
        c.Host = null;
        c.Shape = null;
        c.BaseShape = null;
        c.ListIndex = -1;
    }

    private static void SwapRemove(List<Rigidbody> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].ListIndex = index;
        }
        list.RemoveAt(last);
    }

    private static void SwapRemove(List<Collider> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].ListIndex = index;
        }
        list.RemoveAt(last);
    }
}
