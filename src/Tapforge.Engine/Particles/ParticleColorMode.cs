namespace Tapforge.Engine.Particles;

public enum ParticleColorMode
{
    /// <summary>Every particle starts in <see cref="ParticleColor.Color"/>.</summary>
    Color,

    /// <summary>A random blend between <see cref="ParticleColor.Color"/> and <see cref="ParticleColor.ColorMax"/>.</summary>
    RandomBetweenTwoColors,

    /// <summary>The colour of a random point of <see cref="ParticleColor.Gradient"/>.</summary>
    RandomFromGradient,
}
