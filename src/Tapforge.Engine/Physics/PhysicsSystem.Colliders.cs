/*
 * Gives colliders their shapes and their place in the simulation. AttachShape goes one of three
 * ways: a trigger is only listed in _triggers, a solid with an owner joins the owner's body, and a
 * solid without one gets a static body of its own, listed in _statics. DetachShape undoes
 * whichever was done. Both leave the body's mass alone, so the methods that call them set it again
 * afterwards.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tapforge.Engine.Physics;

public sealed partial class PhysicsSystem
{
    internal void AddCollider(Collider c)
    {
        if (c.System != null) return;
        c.System = this;
        // Ids start at 1, leaving 0 for a collider outside the system; pair keys are built from
        // them.
        c.Id = ++_nextColliderId;
        AttachShape(c, FindOwner(c, null));
        c.Owner?.Body?.SetMassInertia(c.Owner.Mass);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.System != this) return;
        // Kept in a local because DetachShape clears c.Owner.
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
        // A mirrored object has a negative scale, but a shape needs positive sizes.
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
            // The collider's pose in the body's frame. For a body at (5,0,0) turned 180° about Y,
            // a centre at (6,0,0) gives the offset (-1,0,0).
            c.LocalOffset = Vector3.Transform(worldCenter - (Vector3)body.Position, inv);
            c.LocalTurn = Quaternion.Normalize(inv * worldTurn);
        }
        else
        {
            // A static host stands exactly at the collider's pose, so nothing is left to offset.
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
        // Queries and event passes get from a simulation shape back to its collider through this
        // map.
        _shapeOwners[c.Shape.ShapeId] = c;
    }

    private static RigidBodyShape MakeHostShape(Collider c)
    {
        var offset = c.LocalOffset;
        var turn = c.LocalTurn;
        // The plain shape will do when the offset is under 1e-6 long and the turn under about
        // 0.16°. Abs is needed because q and -q are the same rotation.
        if (offset.LengthSquared() < 1e-12f && float.Abs(turn.W) > 0.999999f) return c.BaseShape!;
        return new TransformedShape(c.BaseShape!, offset, JMatrix.CreateFromQuaternion(turn));
    }

    private void DetachShape(Collider c)
    {
        // Looks at the shape, not at IsTrigger, so a collider whose IsTrigger has already changed
        // still leaves the list it was really in.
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

    /// <summary>
    /// The last collider fills the gap, so its ListIndex must follow it.
    /// </summary>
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
