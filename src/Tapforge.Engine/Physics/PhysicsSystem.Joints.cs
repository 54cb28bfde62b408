using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<BodyJoint> _joints = new();
    private readonly JoinedPairs _joinedPairs = new();

    public int JointCount => _joints.Count;

    internal void AddJoint(BodyJoint joint)
    {
        if (joint.System != null) return;
        joint.System = this;
        joint.Dirty = true;
        joint.OwnBody = joint.Body;
        joint.ListIndex = _joints.Count;
        _joints.Add(joint);
    }

    internal void RemoveJoint(BodyJoint joint)
    {
        if (joint.System != this) return;
        Teardown(joint);
        var last = _joints.Count - 1;
        var index = joint.ListIndex;
        if (index >= 0 && index <= last && _joints[index] == joint)
        {
            if (index != last)
            {
                _joints[index] = _joints[last];
                _joints[index].ListIndex = index;
            }
            _joints.RemoveAt(last);
        }
        joint.ListIndex = -1;
        joint.OwnBody = null;
        joint.System = null;
    }

    /// <summary>A body came into the simulation: the joints on its object look their body up again (it may be this one, new).</summary>
    private void FindJointBodies(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is BodyJoint joint && joint.System == this) joint.OwnBody = joint.Body;
        }
    }

    /// <summary>
    /// Before each step: joints whose bodies have both come into the simulation are made, joints
    /// whose bodies left it are dropped (the engine removes a removed body's constraints itself),
    /// and joints whose settings or bodies changed are made afresh.
    /// </summary>
    private void SyncJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            // The body is looked up when the joint is added and when a body joins on its object;
            // one being destroyed is already gone for the lookup, so the next one found stands in.
            var own = joint.OwnBody;
            if (own != null && own.DestroyRequested) own = joint.OwnBody = joint.Body;
            var other = joint.ConnectedBody;
            var second = own != null && own.System == this ? own.Body : null;
            var first = other == null ? _space.NullBody : other.System == this && !other.IsDestroyed ? other.Body : null;
            if (second == null || first == null || first == second)
            {
                if (joint.Built2 != null) Teardown(joint);
                continue;
            }
            if (!joint.Dirty && joint.Built1 == first && joint.Built2 == second && joint.IsConnected) continue;
            Teardown(joint);
            Make(joint, first, second, other != null);
        }
    }

    private void Make(BodyJoint joint, RigidBody first, RigidBody second, bool toBody)
    {
        joint.Dirty = false;
        try
        {
            joint.Build(_space, first, second, joint.WorldAnchor, joint.Constraints);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error(joint.GetType().Name + " on " + joint.SceneObject.Name + " could not be made (" + e.Message + "); the bodies move freely.");
            Teardown(joint);
            return;
        }
        joint.Built1 = first;
        joint.Built2 = second;
        if (toBody && !joint.EnableCollision)
        {
            _joinedPairs.Add(first, second);
            joint.FilterAdded = true;
        }
        first.SetActivationState(true);
        second.SetActivationState(true);
    }

    private void Teardown(BodyJoint joint)
    {
        var list = joint.Constraints;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsValid) _space.Remove(list[i]);
        }
        list.Clear();
        if (joint.FilterAdded && joint.Built1 != null && joint.Built2 != null) _joinedPairs.Remove(joint.Built1, joint.Built2);
        joint.FilterAdded = false;
        joint.Built1 = null;
        joint.Built2 = null;
    }

    /// <summary>
    /// Body pairs held by a joint that should not collide: shape pairs of such bodies are skipped
    /// before the contact test. Read concurrently by a multi-threaded step, written only between steps.
    /// </summary>
    private sealed class JoinedPairs : IBroadPhaseFilter
    {
        private readonly Dictionary<(ulong, ulong), int> _pairs = new();

        public void Add(RigidBody a, RigidBody b)
        {
            var key = Key(a, b);
            _pairs[key] = _pairs.TryGetValue(key, out var n) ? n + 1 : 1;
        }

        public void Remove(RigidBody a, RigidBody b)
        {
            var key = Key(a, b);
            if (!_pairs.TryGetValue(key, out var n)) return;
            if (n <= 1) _pairs.Remove(key);
            else _pairs[key] = n - 1;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (_pairs.Count == 0) return true;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ra = a.RigidBody;
            var rb = b.RigidBody;
            if (ra == null || rb == null) return true;
            return !_pairs.ContainsKey(Key(ra, rb));
        }

        private static (ulong, ulong) Key(RigidBody a, RigidBody b)
        {
            var x = a.RigidBodyId;
            var y = b.RigidBodyId;
            return x < y ? (x, y) : (y, x);
        }
    }
}
