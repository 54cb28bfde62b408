using System.Numerics;
using Jitter2.LinearMath;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // The bodies in the order they write back; redone when it is stale or the hierarchy moved on.
    private readonly List<Rigidbody> _writeOrder = new();
    private bool _writeOrderStale = true;
    private int _writeOrderHierarchy;

    public override void FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (dt != _dampingDt)
        {
            _dampingDt = dt;
            for (var i = 0; i < _bodies.Count; i++) UpdateDamping(_bodies[i]);
        }

        SyncBeforeStep(dt);
        SyncJoints();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Exception? failure = null;
        try
        {
            _space.Step(dt, MultiThreaded);
        }
        catch (Exception e)
        {
            failure = e;
        }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (failure != null)
        {
            // A failing step must not take the frame loop down; the next step tries again.
            Log.Error("Physics step failed: " + failure);
            return;
        }
        WriteBack();
        FindTriggerPairs();
        FindContactPairs();
        DeliverEvents();
    }

    private void SyncBeforeStep(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // Travel to the transform during this step so the solver pushes what is in the way.
                Vector3 target = t.Position;
                Quaternion turn = t.Rotation;
                Vector3 at = body.Position;
                var velocity = (target - at) / dt;
                var angular = AngularVelocityTo(body.Orientation, turn, dt);
                var moving = velocity.LengthSquared() > 0f || angular.LengthSquared() > 0f;
                body.Velocity = velocity;
                body.AngularVelocity = angular;
                if (moving && !body.IsActive) body.SetActivationState(true);
                // Dropped here so that forces added while kinematic do not kick the body once it
                // turns dynamic.
                rb.PendingVelocity = Vector3.Zero;
            }
            else
            {
                if (t.Version != rb.SeenVersion)
                {
                    // Code moved the transform: the body jumps there.
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                    rb.SeenVersion = t.Version;
                    if (!body.IsActive) body.SetActivationState(true);
                }
                if (rb.PendingVelocity != Vector3.Zero)
                {
                    // AddForce has already turned mass and dt into a velocity change, so it is
                    // added unscaled.
                    body.Velocity = (Vector3)body.Velocity + rb.PendingVelocity;
                    rb.PendingVelocity = Vector3.Zero;
                    if (!body.IsActive) body.SetActivationState(true);
                }
            }
            SyncChildShapes(rb);
        }

        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Version == c.SeenVersion) continue;
            if (Vector3.Abs(t.LossyScale) != c.BuiltScale)
            {
                RebuildShape(c);
                i--; // the slot now holds another collider, not yet synced
                continue;
            }
            c.SeenVersion = t.Version;
            var host = c.Host!;
            host.Position = t.TransformPoint(c.Center);
            host.Orientation = t.Rotation;
        }
    }

    /// <summary>Colliders on child objects may be animated relative to their body: refit their shapes when they moved.</summary>
    private void SyncChildShapes(Rigidbody rb)
    {
        var list = rb.Colliders;
        if (list.Count == 0) return;
        var bodyObject = rb.SceneObject;
        for (var j = 0; j < list.Count; j++)
        {
            var c = list[j];
            if (c.SceneObject == bodyObject || c.Shape == null) continue;
            var t = c.Transform;
            var rbt = rb.Transform;
            var inv = Quaternion.Inverse(rbt.Rotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - rbt.Position, inv);
            var turn = inv * t.Rotation;
            // The absolute dot product treats q and -q as the same rotation; the squared limit
            // 1e-10 tolerates an offset of 1e-5 units.
            if (Vector3.DistanceSquared(offset, c.LocalOffset) < 1e-10f && float.Abs(Quaternion.Dot(turn, c.LocalTurn)) > 0.9999999f
                && Vector3.Abs(t.LossyScale) == c.BuiltScale)
                continue;
            RebuildShape(c);
            j = list.IndexOf(c);
            if (j < 0) return;
        }
    }

    private static Vector3 AngularVelocityTo(JQuaternion from, Quaternion to, float dt)
    {
        // A quarter turn about Y in 0.02 s gives W = s = 0.7071 and angle 1.5708, so 78.5 rad/s
        // about Y.
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Both signs mean the same rotation; a positive W picks the shorter way round.
        if (delta.W < 0f) delta = -delta;
        var s = float.Sqrt(float.Max(0f, 1f - delta.W * delta.W));
        // For tiny turns the angle is about 2s, so s cancels out and a division by zero is
        // avoided.
        if (s < 1e-6f) return new Vector3(delta.X, delta.Y, delta.Z) * (2f / dt);
        var angle = 2f * float.Atan2(s, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / (s * dt));
    }

    /// <summary>
    /// Dynamic bodies write their pose to their transforms. A body may sit under another body (the
    /// limbs of a ragdoll): writing the outer body moves the transforms below it, so bodies are
    /// written outermost first and each inner one then lands where the simulation put it.
    /// </summary>
    private void WriteBack()
    {
        if (_writeOrderStale || _writeOrderHierarchy != World.HierarchyVersion) OrderOutermostFirst();
        for (var i = 0; i < _writeOrder.Count; i++) WriteBack(_writeOrder[i]);
    }

    /// <summary>
    /// The bodies by how many bodies sit above them, in list order within a depth. The nesting
    /// changes only when a body joins or leaves or an object changes parent, so it is worked out
    /// again only after one of those, not every step.
    /// </summary>
    private void OrderOutermostFirst()
    {
        _writeOrderStale = false;
        _writeOrderHierarchy = World.HierarchyVersion;
        _writeOrder.Clear();
        var deepest = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.NestDepth = BodiesAbove(rb);
            if (rb.NestDepth > deepest) deepest = rb.NestDepth;
        }
        for (var depth = 0; depth <= deepest; depth++)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                if (_bodies[i].NestDepth == depth) _writeOrder.Add(_bodies[i]);
            }
        }
    }

    private static int BodiesAbove(Rigidbody rb)
    {
        var n = 0;
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody above && above.Body != null)
                {
                    n++;
                    break;
                }
            }
        }
        return n;
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            // Land exactly where it was told, not where the integration rounded it to.
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            return;
        }
        if (!body.IsActive) return;
        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W)) return;
        t.Position = p;
        t.Rotation = q;
        rb.SeenVersion = t.Version;
    }
}
