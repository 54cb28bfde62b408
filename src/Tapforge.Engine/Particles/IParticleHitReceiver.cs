using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Particles;

/// <summary>
/// A component on an effect's object that wants to know when its particles hit something: called
/// once per object hit in a step; the records are read with <see cref="ParticleEffect.GetHits"/>.
/// </summary>
public interface IParticleHitReceiver
{
    void OnParticlesHit(ParticleEffect effect, SceneObject? other);
}
