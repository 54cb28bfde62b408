using System.Numerics;
using Jitter2.Collision.Shapes;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Physics;

/// <summary>
/// An upright capsule (along the object's y axis) around <see cref="Collider.Center"/>.
/// <see cref="Height"/> is the full height, caps included; a height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("CapsuleCollider on " + SceneObject.Name + ": radius " + value + " refused, it must be zero or positive.");
                return;
            }
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height, caps included; may change at run time (a sliding character shortens it).</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("CapsuleCollider on " + SceneObject.Name + ": height " + value + " refused, it must be zero or positive.");
                return;
            }
            _height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Extents(scale);
        return new CapsuleShape(r, length);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape capsule) return false;
        var (r, length) = Extents(scale);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    private (float Radius, float Length) Extents(Vector3 scale)
    {
        var r = Extent(_radius * float.Max(scale.X, scale.Z));
        var h = _height * scale.Y;
        return (r, float.Max(h - 2f * r, 0f));
    }
}
