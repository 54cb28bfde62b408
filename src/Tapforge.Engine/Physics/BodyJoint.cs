using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using JitterWorld = Jitter2.World;

namespace Tapforge.Engine.Physics;

/// <summary>
/// Holds the <see cref="Rigidbody"/> on this object to another body, or to a fixed point of the
/// world when <see cref="ConnectedBody"/> is null. The joint sits at <see cref="Anchor"/>, a point
/// in this object's own space, and takes the bodies' poses at the moment it is made as its rest
/// pose. It is solved by the physics engine's own constraints; the joint only says which ones.
/// It is made at the next physics step once both bodies are simulated, is dropped while either is
/// switched off, and is made afresh (from the poses of that moment) when they come back. Two
/// joined bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class BodyJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis;
    private bool _enableCollision;

    // Runtime state, owned by the physics system.
    internal PhysicsSystem? System;
    internal int ListIndex = -1;
    internal Rigidbody? OwnBody;
    internal RigidBody? Built1;
    internal RigidBody? Built2;
    internal List<Constraint> Constraints = new();
    internal bool Dirty = true;
    internal bool FilterAdded;

    /// <summary>Each kind of joint brings the axis it is set up about when nothing else is said.</summary>
    protected BodyJoint(Vector3 defaultAxis) => _axis = defaultAxis;

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Dirty = true;
        }
    }

    /// <summary>Where the joint sits, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warning(GetType().Name + " on " + SceneObject.Name + ": anchor " + value + " refused, it must be finite.");
                return;
            }
            _anchor = value;
            Dirty = true;
        }
    }

    /// <summary>
    /// The joint's axis in this object's space: the hinge of an <see cref="AxisJoint"/>, the line a
    /// <see cref="SwingJoint"/>'s cone and twist are measured about (for a limb, along it).
    /// </summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!(value.LengthSquared() > 1e-12f) || !float.IsFinite(value.LengthSquared()))
            {
                Log.Warning(GetType().Name + " on " + SceneObject.Name + ": axis " + value + " refused, it must be a finite non-zero direction.");
                return;
            }
            _axis = value;
            Dirty = true;
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (default false).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Dirty = true;
        }
    }

    /// <summary>True while the joint's constraints are in the simulation.</summary>
    public bool IsConnected
    {
        get
        {
            if (Constraints.Count == 0) return false;
            for (var i = 0; i < Constraints.Count; i++)
            {
                if (!Constraints[i].IsValid) return false;
            }
            return true;
        }
    }

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>The body this joint holds: the rigid body on its own object.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>Marks the joint to be made afresh at the next physics step (after a setting changed).</summary>
    protected void Changed() => Dirty = true;

    /// <summary>
    /// Makes the constraints between <paramref name="first"/> (the connected body, or the world)
    /// and <paramref name="second"/> (this object's body) and adds them to <paramref name="into"/>.
    /// </summary>
    internal void Build(JitterWorld world, RigidBody first, RigidBody second, Vector3 worldAnchor, List<Constraint> into)
    {
        // Every kind keeps the anchor points together; they differ only in how they limit the turn.
        var socket = world.CreateConstraint<BallSocket>(first, second);
        into.Add(socket);
        socket.Initialize(worldAnchor);
        AddLimits(world, first, second, WorldDirection(_axis), into);
    }

    /// <summary>Adds this kind's limits on the turn about <paramref name="worldAxis"/> (the axis in world space) to <paramref name="into"/>.</summary>
    internal abstract void AddLimits(JitterWorld world, RigidBody first, RigidBody second, Vector3 worldAxis, List<Constraint> into);

    /// <summary>A direction of this object's space in world space, for axes.</summary>
    internal Vector3 WorldDirection(Vector3 local)
    {
        var d = Vector3.Transform(local, Transform.Rotation);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : new Vector3(0f, 1f, 0f);
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(SceneObject.World).AddJoint(this);

    protected internal override void OnDisable() => System?.RemoveJoint(this);

    protected internal override void OnDestroy() => System?.RemoveJoint(this);

    protected override void OnCloned()
    {
        System = null;
        ListIndex = -1;
        OwnBody = null;
        Built1 = null;
        Built2 = null;
        Constraints = new List<Constraint>();
        Dirty = true;
        FilterAdded = false;
    }
}
