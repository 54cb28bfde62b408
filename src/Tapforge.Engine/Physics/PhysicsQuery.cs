/*
 * Forwards ray casts, box sweeps and gravity to the physics system of World.Current. No state is
 * kept here: each call looks the system up again, so a call made after the current world changes
 * reaches the new world, and PhysicsSystem's own input checks decide what finds nothing.
 */
using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Physics;

/// <summary>Queries over the current world's physics, for game code that has no world at hand.</summary>
public static class PhysicsQuery
{
    /// <summary>See <see cref="PhysicsSystem.CastRay"/>.</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        PhysicsSystem.Of(World.Current).CastRay(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// For callers that need only yes or no; the same cast runs and its hit is dropped.
    /// </summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        PhysicsSystem.Of(World.Current).CastRay(origin, direction, out _, maxDistance, layerMask);

    /// <summary>See <see cref="PhysicsSystem.SweepBox"/>.</summary>
    public static bool SweepBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance, out RayHit hit, int layerMask = Layers.AllMask) =>
        PhysicsSystem.Of(World.Current).SweepBox(center, halfExtents, orientation, direction, distance, out hit, layerMask);

    public static bool SweepBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance, int layerMask = Layers.AllMask) =>
        PhysicsSystem.Of(World.Current).SweepBox(center, halfExtents, orientation, direction, distance, out _, layerMask);

    /// <summary>The current world's gravity.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsSystem.Of(World.Current).Gravity;
        // Changes the world that is current at the time of the call; a world made current later
        // keeps its own value.
        set => PhysicsSystem.Of(World.Current).Gravity = value;
    }
}
