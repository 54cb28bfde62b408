/*
 * Finds which colliders touch or overlap and tells their components. FindTriggerPairs and
 * FindContactPairs each swap the current and last pair sets and refill the current one, so both
 * must have run before DeliverEvents compares the sets. A pair only in the last set has ended, one
 * only in the current set is new, and one in both goes on. DeliverEvents first gathers all events
 * in a list and then calls the handlers on both sides of each pair.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Pairs by Key. The finders swap current and last and clear the older one for reuse, which
    /// saves building new dictionaries on each pass.
    /// </summary>
    private Dictionary<ulong, Pair> _triggerPairs = new();
    private Dictionary<ulong, Pair> _lastTriggerPairs = new();
    private Dictionary<ulong, Pair> _contactPairs = new();
    private Dictionary<ulong, Pair> _lastContactPairs = new();
    private readonly List<IDynamicTreeProxy> _proxyHits = new();
    private readonly List<PhysicsEvent> _events = new();

    /// <summary>
    /// The order matters: DeliverEvents takes everything up to TriggerExit for a trigger event and
    /// the rest for contacts.
    /// </summary>
    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        ContactBegin,
        ContactStay,
        ContactEnd,
    }

    /// <summary>
    /// A is the collider with the lower id, so a pair looks the same from one pass to the next. For
    /// trigger pairs Contact is left at its default.
    /// </summary>
    private readonly struct Pair
    {
        public Pair(Collider a, Collider b, in Contact contact)
        {
            A = a;
            B = b;
            Contact = contact;
        }

        public Collider A { get; }

        public Collider B { get; }

        /// <summary>Seen from A (contacts only).</summary>
        public Contact Contact { get; }
    }

    private readonly struct PhysicsEvent
    {
        public PhysicsEvent(EventKind kind, in Pair pair)
        {
            Kind = kind;
            Pair = pair;
        }

        public EventKind Kind { get; }

        public Pair Pair { get; }
    }

    /// <summary>
    /// The same key whichever way round the pair is given: the smaller id fills the upper 32 bits.
    /// Ids 3 and 7 give (3 &lt;&lt; 32) | 7 in either order.
    /// </summary>
    private static ulong Key(Collider a, Collider b)
    {
        var x = (uint)a.Id;
        var y = (uint)b.Id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>
    /// Forgets pairs without sending exit or end events; a pair found afterwards counts as new.
    /// </summary>
    private void ClearPairs()
    {
        _triggerPairs.Clear();
        _lastTriggerPairs.Clear();
        _contactPairs.Clear();
        _lastContactPairs.Clear();
        _events.Clear();
    }

    /// <summary>
    /// Overlap pass: each trigger against the solid shapes in its bounds and against the other
    /// triggers. A pair counts when at least one side moves with a rigid body (of any kind), so a
    /// kinematic or a dynamic visitor is reported, and two static colliders never are.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_triggerPairs, _lastTriggerPairs) = (_lastTriggerPairs, _triggerPairs);
        // Comes before the early return, so that when the last trigger has gone its old pairs
        // still produce exit events.
        _triggerPairs.Clear();
        if (_triggers.Count == 0) return;

        var tree = _space.DynamicTree;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var tr = t.Transform;
            var scale = Vector3.Abs(tr.LossyScale);
            if (scale != t.BuiltScale)
            {
                // An animated fist or foot changes size every step: its shape stays out of the
                // simulation, so it takes the new size in place rather than a new shape each time.
                t.BuiltScale = scale;
                if (t.BaseShape == null || !t.Resize(t.BaseShape, scale)) t.BaseShape = t.CreateShape(scale);
            }
            // A trigger has no shape in the simulation that would move along with a body, so its
            // pose and box are worked out anew on each pass.
            t.WorldPosition = tr.TransformPoint(t.Center);
            t.WorldOrientation = tr.Rotation;
            t.BaseShape!.CalculateBoundingBox(t.WorldOrientation, t.WorldPosition, out t.WorldBox);

            _proxyHits.Clear();
            tree.Query(_proxyHits, t.WorldBox);
            for (var k = 0; k < _proxyHits.Count; k++)
            {
                // The tree may return proxies that belong to no collider of ours.
                if (_proxyHits[k] is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var other)) continue;
                // Equal owners mean one and the same body or, when both are null, two static
                // colliders; neither pair counts.
                if (other.Owner == t.Owner && (t.Owner != null || other.Owner == null)) continue;
                var host = shape.RigidBody;
                // The tree only compared bounding boxes, so the real shapes are tested here. The
                // host's pose is enough for the solid, as its shape already contains the
                // collider's offset.
                if (!NarrowPhase.Overlap(t.BaseShape, shape, t.WorldOrientation, host.Orientation, t.WorldPosition, host.Position)) continue;
                _triggerPairs[Key(t, other)] = Ordered(t, other);
            }
        }

        // A separate loop, because it needs the boxes and poses of all triggers refreshed first.
        // Starting j after i tests each pair once.
        for (var i = 0; i < _triggers.Count; i++)
        {
            var a = _triggers[i];
            for (var j = i + 1; j < _triggers.Count; j++)
            {
                var b = _triggers[j];
                if (a.Owner == b.Owner) continue; // same body, or both static
                // The cheap box test spares most distant pairs the exact one.
                if (!Jitter2.LinearMath.JBoundingBox.Disjoint(a.WorldBox, b.WorldBox)
                    && NarrowPhase.Overlap(a.BaseShape!, b.BaseShape!, a.WorldOrientation, b.WorldOrientation, a.WorldPosition, b.WorldPosition))
                    _triggerPairs[Key(a, b)] = Ordered(a, b);
            }
        }
        _proxyHits.Clear();
    }

    private static Pair Ordered(Collider a, Collider b) => a.Id < b.Id ? new Pair(a, b, default) : new Pair(b, a, default);

    /// <summary>Reads the simulation's contact manifolds into pairs of our colliders.</summary>
    private void FindContactPairs()
    {
        (_contactPairs, _lastContactPairs) = (_lastContactPairs, _contactPairs);
        _contactPairs.Clear();
        var contacts = _space.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The low four bits tell which contact slots are filled. A mask of 0101 means slots 0
            // and 2, which become points 0 and 1 below with a count of 2.
            var used = cd.UsageMask & 0xFu;
            if (used == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            // The shape keys need not be in the same order as the bodies. The points and normal
            // below are read relative to body 1, so a must be the collider on it.
            if (!a.Host!.Handle.Equals(cd.Body1)) (a, b) = (b, a);
            ref var body1 = ref cd.Body1.Data;
            var origin = (Vector3)body1.Position;
            var count = 0;
            Vector3 p0 = default, p1 = default, p2 = default, p3 = default, normal = default;
            for (var k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref var c = ref Slot(ref cd, k);
                // Slots store the point as an offset from body 1's position, without its rotation
                // taken off, so adding the position gives the world point.
                var p = origin + (Vector3)c.RelativePosition1;
                // One normal serves the whole contact: that of the first filled slot.
                if (count == 0) normal = -(Vector3)c.Normal; // body 1 is pushed against the stored normal
                switch (count)
                {
                    case 0: p0 = p; break;
                    case 1: p1 = p; break;
                    case 2: p2 = p; break;
                    default: p3 = p; break;
                }
                count++;
            }
            var contact = new Contact(a, b, normal, count, p0, p1, p2, p3);
            // The contact was built as seen from a. Pairs keep A as the lower id, so the view is
            // flipped when b has it.
            if (a.Id < b.Id) _contactPairs[Key(a, b)] = new Pair(a, b, contact);
            else _contactPairs[Key(a, b)] = new Pair(b, a, contact.Flip());
        }
    }

    /// <summary>
    /// Returns a reference so that the slot is read in place; any k above 2 means the fourth slot.
    /// </summary>
    private static ref Jitter2.Dynamics.ContactData.Contact Slot(ref Jitter2.Dynamics.ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Trigger events go out before contact events, and within each group the endings go before new
    /// and continuing pairs.
    /// </summary>
    private void DeliverEvents()
    {
        _events.Clear();
        foreach (var (key, pair) in _lastTriggerPairs)
        {
            if (!_triggerPairs.ContainsKey(key)) _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair));
        }
        foreach (var (key, pair) in _triggerPairs)
        {
            _events.Add(new PhysicsEvent(_lastTriggerPairs.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter, pair));
        }
        foreach (var (key, pair) in _lastContactPairs)
        {
            // The pair is gone from the current set, so the last known contact is used, with its
            // normal but without points.
            if (!_contactPairs.ContainsKey(key))
                _events.Add(new PhysicsEvent(EventKind.ContactEnd, new Pair(pair.A, pair.B, pair.Contact.Ended())));
        }
        foreach (var (key, pair) in _contactPairs)
        {
            _events.Add(new PhysicsEvent(_lastContactPairs.ContainsKey(key) ? EventKind.ContactStay : EventKind.ContactBegin, pair));
        }

        // Callbacks may enable, disable or destroy colliders; the event list is not touched by that.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pair = e.Pair;
            if (e.Kind <= EventKind.TriggerExit)
            {
                Deliver(e.Kind, pair.A, pair.B, default);
                Deliver(e.Kind, pair.B, pair.A, default);
            }
            else
            {
                var seenFromA = pair.Contact;
                Deliver(e.Kind, pair.A, pair.B, seenFromA);
                // Each side gets the contact from its own point of view, with the normal pointing
                // towards itself.
                Deliver(e.Kind, pair.B, pair.A, seenFromA.Flip());
            }
        }
        _events.Clear();
    }

    /// <summary>To the components of the collider's object, and of its body's object when that is another one.</summary>
    private static void Deliver(EventKind kind, Collider self, Collider other, in Contact contact)
    {
        var flag = kind switch
        {
            EventKind.TriggerEnter => Component.PhysicsHooks.TriggerEnter,
            EventKind.TriggerStay => Component.PhysicsHooks.TriggerStay,
            EventKind.TriggerExit => Component.PhysicsHooks.TriggerExit,
            EventKind.ContactBegin => Component.PhysicsHooks.ContactBegin,
            EventKind.ContactStay => Component.PhysicsHooks.ContactStay,
            _ => Component.PhysicsHooks.ContactEnd,
        };
        var obj = self.SceneObject;
        DeliverTo(obj, kind, flag, other, contact);
        // A collider on a child object reports to the child and to the body's object; when both
        // are the same object, its components are called only once.
        var owner = self.Owner;
        if (owner != null && owner.SceneObject != obj) DeliverTo(owner.SceneObject, kind, flag, other, contact);
    }

    private static void DeliverTo(SceneObject obj, EventKind kind, Component.PhysicsHooks flag, Collider other, in Contact contact)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked right before each call, so a component that an earlier handler has just
            // disabled is skipped.
            if ((c.PhysicsHookMask & flag) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEntered(other); break;
                    case EventKind.TriggerStay: c.OnTriggerStaying(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExited(other); break;
                    case EventKind.ContactBegin: c.OnContactBegan(contact); break;
                    case EventKind.ContactStay: c.OnContactStaying(contact); break;
                    default: c.OnContactEnded(contact); break;
                }
            }
            catch (Exception e)
            {
                // One faulty handler must not stop the other callbacks of the step.
                Log.Error(c.GetType().Name + " on " + obj.Name + " failed in " + kind + ": " + e);
            }
        }
    }
}
