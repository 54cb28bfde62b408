using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Characters;

/// <summary>The particle effects several characters use, built in code: one-shot bursts and the colours of a death burst.</summary>
public static class StickmanEffects
{
    /// <summary>Brightening of the glow half of the death burst (2 to the power 0.9713528).</summary>
    public const float GlowFactor = 1.9606782f;

    /// <summary>A one-shot burst of particles flying out from the effect's position.</summary>
    public static ParticleEffect Burst(SceneObject parent, string name, Color color, int count, float speed, float size, float lifetime, float gravity = 0f, Vector3? at = null)
    {
        var o = Child(parent, name, at ?? Vector3.Zero);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = lifetime;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, count));
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.15f;
        fx.StartSpeed = ValueRange.Between(speed * 0.5f, speed);
        fx.StartSize = ValueRange.Between(size * 0.6f, size);
        fx.StartLifetime = ValueRange.Between(lifetime * 0.6f, lifetime);
        fx.StartColor = ParticleColor.Single(color);
        fx.GravityModifier = gravity;
        fx.Drag = 1.5f;
        fx.SimulationSpace = SimulationSpace.World;
        fx.MaxParticles = Math.Max(count * 2, 16);
        fx.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        o.AddComponent<ParticleRenderer>();
        return fx;
    }

    /// <summary>The fixed-mode gradient a death particle draws its start colour from: glow or plain, half and half.</summary>
    public static Gradient DeathGradient(Color color) =>
        new(
            new[]
            {
                new GradientColorKey(new Color(color.R * GlowFactor, color.G * GlowFactor, color.B * GlowFactor, 1f), 0.5f),
                new GradientColorKey(color, 1f),
            },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) },
            GradientMode.Fixed);

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = parent.IsTemplate ? SceneObject.CreateTemplate(name, parent.Transform) : new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }
}
