using System.Numerics;

namespace Tapforge.Engine.Particles;

/// <summary>
/// The scene's colliders as particles see them; the physics layer (or a test) plugs one in, on an
/// effect or for a whole world (<see cref="ParticleSimulation.CollisionQuery"/>).
/// </summary>
public interface IParticleCollisionQuery
{
    /// <summary>The first surface on the segment from <paramref name="from"/> to <paramref name="to"/> (world space) on the layers in <paramref name="layerMask"/>.</summary>
    bool Cast(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit);
}
