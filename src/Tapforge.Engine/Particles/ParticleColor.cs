using Tapforge.Engine.Core;

namespace Tapforge.Engine.Particles;

/// <summary>
/// How a particle's start colour is chosen. A value: read it, change it, write it back
/// (<c>var c = fx.StartColor; c.Color = red; fx.StartColor = c;</c>).
/// </summary>
public record struct ParticleColor(ParticleColorMode Mode, Color Color, Color ColorMax, Gradient? Gradient)
{
    public static ParticleColor Single(Color color) => new(ParticleColorMode.Color, color, color, null);

    public static ParticleColor Between(Color a, Color b) => new(ParticleColorMode.RandomBetweenTwoColors, a, b, null);

    public static ParticleColor RandomFrom(Gradient gradient) => new(ParticleColorMode.RandomFromGradient, Color.White, Color.White, gradient);

    public static implicit operator ParticleColor(Color color) => Single(color);

    internal Color Sample(ref ParticleRandom random) => Mode switch
    {
        ParticleColorMode.RandomBetweenTwoColors => Color.LerpUnclamped(Color, ColorMax, random.Value),
        ParticleColorMode.RandomFromGradient => Gradient?.Evaluate(random.Value) ?? Color,
        _ => Color,
    };
}
