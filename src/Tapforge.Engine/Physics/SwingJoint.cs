using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterWorld = Jitter2.World;

namespace Tapforge.Engine.Physics;

/// <summary>
/// A ball-and-socket joint (shoulders, hips, neck): the anchor points stay together and the body
/// may turn any way, within a cone around <see cref="Axis"/> and a twist about it when limits are
/// set. Angles in degrees; 180 or more means free.
/// </summary>
public sealed class SwingJoint : BodyJoint
{
    public const float Free = 180f;

    private float _swingLimit = Free;
    private float _twistLimit = Free;

    /// <summary>Cone and twist about this object's Y axis until <see cref="BodyJoint.Axis"/> says otherwise.</summary>
    public SwingJoint()
        : base(new Vector3(0f, 1f, 0f))
    {
    }

    /// <summary>How far the axis may tilt from its rest direction, in degrees (0 to 180; 180 is free).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = float.IsFinite(value) ? float.Clamp(value, 0f, Free) : Free;
            Changed();
        }
    }

    /// <summary>How far the body may turn about the axis either way, in degrees (0 locks it, 180 is free).</summary>
    public float TwistLimit
    {
        get => _twistLimit;
        set
        {
            _twistLimit = float.IsFinite(value) ? float.Clamp(value, 0f, Free) : Free;
            Changed();
        }
    }

    internal override void AddLimits(JitterWorld world, RigidBody first, RigidBody second, Vector3 worldAxis, List<Constraint> into)
    {
        if (_swingLimit < Free)
        {
            // The engine's cone cannot hold a tilt of exactly 0; a hair above it holds the axis still.
            var cone = world.CreateConstraint<ConeLimit>(first, second);
            into.Add(cone);
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, float.Max(_swingLimit, 0.01f)));
        }
        if (_twistLimit < Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(first, second);
            into.Add(twist);
            twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(-_twistLimit, _twistLimit));
        }
    }
}
