using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tapforge.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _queryMask;

    /// <summary>
    /// Nearest solid collider on a layer of <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/>. Triggers are not hit. A zero or non-finite direction, or a
    /// distance that is not positive, finds nothing. A ray that starts inside a collider hits it at
    /// distance 0 with a zero normal.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        var length = direction.Length();
        if (length < 1e-12f) return false;
        var dir = direction / length;
        _queryMask = layerMask;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_space.DynamicTree.RayCast(origin, dir, limit, _rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RayHit(collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a box (centre, half extents, orientation) along <paramref name="direction"/> for up to
    /// <paramref name="distance"/> and reports the first solid collider on a layer of
    /// <paramref name="layerMask"/> it touches. A box that already overlaps a collider at the start
    /// hits it at distance 0 (a ground probe standing on the ground reports the ground). Bad input
    /// (non-finite values, negative extents, zero direction, negative distance) finds nothing.
    /// </summary>
    public bool SweepBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance, out RayHit hit, int layerMask = ~0)
    {
        hit = default;
        if (!Finite(center) || !Finite(halfExtents) || !Finite(direction) || !float.IsFinite(distance) || distance < 0f) return false;
        if (halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f) return false;
        if (!float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W) || orientation.LengthSquared() < 1e-12f) return false;
        var length = direction.Length();
        if (length < 1e-12f) return false;
        var dir = direction / length;
        var extents = Vector3.Max(halfExtents, new Vector3(1e-4f));
        JVector jExtents = extents;
        JQuaternion jTurn = Quaternion.Normalize(orientation);
        JVector jCenter = center;
        JVector jDir = dir;
        _queryMask = layerMask;
        if (!_space.DynamicTree.SweepCastBox(jExtents, jTurn, jCenter, jDir, distance, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        Vector3 n = normal;
        if (Vector3.Dot(n, dir) > 0f) n = -n; // face the caster
        hit = new RayHit(collider, pointB, n, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && _shapeOwners.TryGetValue(shape.ShapeId, out var c)
        && (_queryMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
