using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Particles;

/// <summary>
/// One live particle, as read out with <see cref="ParticleEffect.GetParticles"/> and written back
/// with <see cref="ParticleEffect.SetParticles"/>. Position and velocity are in the effect's
/// simulation space. <see cref="Color"/> and <see cref="Size"/> are the current values, worked out
/// each step from the start values and the over-lifetime settings, so lasting changes go into
/// <see cref="StartColor"/> and <see cref="StartSize"/>.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    public float StartLifetime;

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    public float RemainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
