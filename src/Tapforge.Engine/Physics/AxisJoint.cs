using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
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
    private float _minAngle = -180f;
    private float _maxAngle = 180f;

    /// <summary>A hinge about this object's X axis until <see cref="BodyJoint.Axis"/> says otherwise.</summary>
    public AxisJoint()
        : base(Vector3.UnitX)
    {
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

    internal override void AddLimits(JitterWorld world, RigidBody first, RigidBody second, Vector3 worldAxis, List<Constraint> into)
    {
        var hinge = world.CreateConstraint<HingeAngle>(first, second);
        into.Add(hinge);
        // Limits the wrong way round would fix the hinge at their middle; take them in order.
        hinge.Initialize(worldAxis, AngularLimit.FromDegree(float.Min(_minAngle, _maxAngle), float.Max(_minAngle, _maxAngle)));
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
