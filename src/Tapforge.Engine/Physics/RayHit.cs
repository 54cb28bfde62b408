using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Physics;

/// <summary>The nearest collider a ray or a sweep met.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>World point of the hit (for a sweep: where the swept box first touches the collider).</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit, facing the caster; zero when the query started inside the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the normalised direction; 0 when the query started inside the collider.</summary>
    public float Distance { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
