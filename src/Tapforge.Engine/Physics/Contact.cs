using System.Numerics;

namespace Tapforge.Engine.Physics;

/// <summary>
/// A touch between two solid colliders, seen from one of them: <see cref="Collider"/> is the
/// receiver's collider, <see cref="Other"/> the one it touches. Holds up to four world contact
/// points; a contact that has just ended has none.
/// </summary>
public readonly struct Contact
{
    public const int MaxPoints = 4;

    private readonly Vector3 _p0;
    private readonly Vector3 _p1;
    private readonly Vector3 _p2;
    private readonly Vector3 _p3;

    internal Contact(Collider collider, Collider other, Vector3 normal, int count, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Collider = collider;
        Other = other;
        Normal = normal;
        PointCount = count;
        _p0 = p0;
        _p1 = p1;
        _p2 = p2;
        _p3 = p3;
    }

    public Collider Collider { get; }

    public Collider Other { get; }

    /// <summary>Unit direction in which the other collider pushes this one (up for a box resting on the ground).</summary>
    public Vector3 Normal { get; }

    public int PointCount { get; }

    /// <summary>The first contact point, or the other collider's position when there is none.</summary>
    public Vector3 Point => PointCount > 0 ? _p0 : Other.Transform.Position;

    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;

    public Vector3 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => _p0,
        1 when PointCount > 1 => _p1,
        2 when PointCount > 2 => _p2,
        3 when PointCount > 3 => _p3,
        _ => throw new ArgumentOutOfRangeException(nameof(index), "The contact has " + PointCount + " points."),
    };

    /// <summary>The same touch seen from the other collider.</summary>
    internal Contact Flip() => new(Other, Collider, -Normal, PointCount, _p0, _p1, _p2, _p3);

    /// <summary>The same pair with no points left (the touch ended).</summary>
    internal Contact Ended() => new(Collider, Other, Normal, 0, default, default, default, default);
}
