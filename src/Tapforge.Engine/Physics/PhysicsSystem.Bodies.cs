/*
 * Puts rigid bodies into the simulation, takes them out, and carries changed settings over to
 * their simulation bodies. AddBody creates the body and then claims the colliders whose nearest
 * body up the hierarchy it now is; RemoveBody hands them on to the next body up, or leaves them
 * static. Both move shapes through DetachShape and AttachShape and let FindOwner choose the owner.
 * The update methods do nothing while Body is null, because AddBody reads the current settings
 * itself.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tapforge.Engine.Physics;

public sealed partial class PhysicsSystem
{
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
        // Must be set before the collider pass below: FindOwner passes over a rigid body whose
        // Body is null.
        rb.Body = body;
        rb.SeenVersion = rb.Transform.Version;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        _writeOrderStale = true;
        UpdateDamping(rb);
        FindJointBodies(rb.SceneObject);

        // Colliders that were static, or belonged to a body further up, now belong to this one.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.System != this || c.Owner == rb) continue;
            // A collider below a nested body stays with that nearer body, since the search starts
            // at the collider and goes up.
            if (FindOwner(c, null) != rb) continue;
            DetachShape(c);
            AttachShape(c, rb);
        }
        _scratchColliders.Clear();
        // Shapes are attached without touching the mass, so it is set once all of them are on.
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
            // Runs backwards because DetachShape takes the collider out of this same list.
            var c = rb.Colliders[i];
            DetachShape(c);
            // rb still has its Body here, so it has to be excluded or FindOwner could return it
            // again.
            AttachShape(c, FindOwner(c, rb));
        }
        rb.Colliders.Clear();
        _space.Remove(rb.Body);
        rb.Body = null;
        rb.System = null;
        SwapRemove(_bodies, rb.ListIndex);
        rb.ListIndex = -1;
        _writeOrderStale = true;
    }

    internal void UpdateMass(Rigidbody rb)
    {
        rb.Body?.SetMassInertia(rb.Mass);
    }

    internal void UpdateDamping(Rigidbody rb)
    {
        if (rb.Body == null) return;
        // With a drag of 2 and a step of 0.02 the factor is 0.04 / 1.04 ≈ 0.038. It stays below 1
        // for any non-negative drag, so damping cannot reverse a velocity.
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

    /// <summary>
    /// Moves a dynamic body to its transform's pose and wakes it, leaving its velocity as it was.
    /// </summary>
    internal void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || rb.IsKinematic) return;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.SeenVersion = rb.Transform.Version;
        body.SetActivationState(true);
    }

    /// <summary>
    /// Nearest usable body, starting at the collider's own object; null means the collider is
    /// static.
    /// </summary>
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

    /// <summary>
    /// Constant-time removal that does not keep order: taking index 1 out of four moves the item at
    /// 3 to 1 and corrects its ListIndex.
    /// </summary>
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
}
