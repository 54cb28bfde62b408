namespace Tapforge.Engine.Rendering;

/// <summary>How a <see cref="ParticleRenderer"/> lays its particles out for its material's shader.</summary>
public enum ParticleRenderMode
{
    /// <summary>
    /// One camera-facing quad per particle, its size the particle's, its vertex colour the
    /// particle's colour; texture coordinates run 0 to 1 across each quad.
    /// </summary>
    Billboard,

    /// <summary>
    /// One quad over the screen area of all the effect's particles (their centres widened by
    /// <see cref="ParticleRenderer.FieldMargin"/> sizes), for shaders that draw a surface from
    /// particle arrays in their property block (metaballs); the shader writes its own depth.
    /// </summary>
    Field,
}
