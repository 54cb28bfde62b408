using System.Numerics;
using Tapforge.Engine.Particles;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleEffect"/> on the same object with its material's
/// own shader, the renderer's property block on top: by default as small camera-facing quads,
/// each in its particle's colour multiplied by the material's "_BaseColor" (the game recolours
/// effects through this material), or as one field quad for shaders that build a surface out of
/// particle arrays (see <see cref="ParticleRenderMode"/>).
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleEffect? _effect;
    private float _fieldMargin = 1f;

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

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>
    /// In <see cref="ParticleRenderMode.Field"/>: how far the drawn area reaches beyond the particle
    /// centres, in particle sizes (a metaball's influence reaches one size, twice its radius, out).
    /// </summary>
    public float FieldMargin
    {
        get => _fieldMargin;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _fieldMargin = value;
        }
    }

    public override Bounds LocalBounds => new(new Vector3(-1f), new Vector3(1f));
}
