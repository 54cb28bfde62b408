using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Tapforge.Engine.Core;
using JitterWorld = Jitter2.World;

namespace Tapforge.Engine.Physics;

/// <summary>
/// A hinge (elbows, knees, doors): the anchor points stay together and the body turns only about
/// <see cref="Axis"/>, between <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from the
/// pose it had when the joint was made. A positive angle turns the body about the axis by the
/// right-hand rule, measured against the connected body (or the world).
/// </summary>
public sealed class AxisJoint : BodyJoint
{
    private Vector3 _axis = Vector3.UnitX;
    private float _minAngle = -180f;
    private float _maxAngle = 180f;

    /// <summary>The hinge axis in this object's space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!(value.LengthSquared() > 1e-12f) || !float.IsFinite(value.LengthSquared()))
            {
                Log.Warning("AxisJoint on " + SceneObject.Name + ": axis " + value + " refused, it must be a finite non-zero direction.");
                return;
            }
            _axis = value;
            Changed();
        }
    }

    /// <summary>Lowest angle in degrees (default −180).</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            if (!float.IsFinite(value)) return;
            _minAngle = value;
            Changed();
        }
    }

    /// <summary>Highest angle in degrees (default 180).</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            if (!float.IsFinite(value)) return;
            _maxAngle = value;
            Changed();
        }
    }

    internal override void Build(JitterWorld world, RigidBody first, RigidBody second, Vector3 worldAnchor, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(first, second);
        into.Add(socket);
        socket.Initialize(worldAnchor);
        var hinge = world.CreateConstraint<HingeAngle>(first, second);
        into.Add(hinge);
        // Limits the wrong way round would fix the hinge at their middle; take them in order.
        hinge.Initialize(WorldDirection(_axis), AngularLimit.FromDegree(float.Min(_minAngle, _maxAngle), float.Max(_minAngle, _maxAngle)));
    }

    /// <summary>The current hinge angle in degrees, or 0 while the joint is not made.</summary>
    public float Angle
    {
        get
        {
            for (var i = 0; i < Constraints.Count; i++)
            {
                if (Constraints[i] is HingeAngle h && h.IsValid) return (float)h.Angle.Degree;
            }
            return 0f;
        }
    }
}
