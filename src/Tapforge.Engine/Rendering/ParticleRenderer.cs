using System.Numerics;
using Tapforge.Engine.Particles;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleEffect"/> on the same object as small camera-facing
/// quads, each in its particle's colour multiplied by the material's "_BaseColor". The game
/// recolours effects through this material.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleEffect? _effect;

    public ParticleRenderer()
    {
        SharedMaterial = DefaultMaterial;
    }

    /// <summary>The material new particle renderers share (white, so particle colours show as they are).</summary>
    public static Material DefaultMaterial { get; } = new(ShaderRef.Particles) { Name = "Particles Default" };

    /// <summary>The effect drawn: the one on this object.</summary>
    public ParticleEffect? Effect
    {
        get
        {
            if (_effect == null || _effect.IsDestroyed) _effect = GetComponent<ParticleEffect>();
            return _effect;
        }
    }

    public override Bounds LocalBounds => new(new Vector3(-1f), new Vector3(1f));
}
