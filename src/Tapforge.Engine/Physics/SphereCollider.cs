using System.Numerics;
using Jitter2.Collision.Shapes;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius; negative or non-finite values are refused with a log line and the old radius kept.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("SphereCollider on " + SceneObject.Name + ": radius " + value + " refused, it must be zero or positive.");
                return;
            }
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(RadiusAt(scale));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = RadiusAt(scale);
        return true;
    }

    private float RadiusAt(Vector3 scale) => Extent(_radius * float.Max(scale.X, float.Max(scale.Y, scale.Z)));
}
