using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;

namespace Tapforge.Game.Brawler;

/// <summary>The brawler's particle effects, built in code: bursts for blows, blood, deaths and take-overs, and the leg's smoke.</summary>
public static class BrawlerEffects
{
    /// <summary>The knockout burst: white-hot sparks where a finishing blow lands.</summary>
    public static ParticleEffect Knockout(SceneObject parent) =>
        StickmanEffects.Burst(parent, "KnockoutFX", new Color(1f, 0.93f, 0.45f), 26, 6f, 0.28f, 0.5f);

    public static ParticleEffect HitBlood(SceneObject parent) =>
        StickmanEffects.Burst(parent, "HitBloodFX", new Color(0.85f, 0.05f, 0.08f), 12, 3f, 0.16f, 0.45f, 1f, new Vector3(0f, 1.5f, 0.1f));

    public static ParticleEffect DeathBlood(SceneObject parent) =>
        StickmanEffects.Burst(parent, "DeathBloodFX", new Color(0.75f, 0.02f, 0.05f), 40, 4.5f, 0.22f, 0.8f, 1.2f, new Vector3(0f, 1.2f, 0f));

    /// <summary>The death burst with two child effects (recoloured to the fighter's colour at wake-up).</summary>
    public static ParticleEffect Death(SceneObject parent)
    {
        var fx = StickmanEffects.Burst(parent, "DeathFX", Color.White, 24, 4f, 0.3f, 0.7f, 0.5f, new Vector3(0f, 1f, 0f));
        StickmanEffects.Burst(fx.SceneObject, "Shards", Color.White, 16, 6f, 0.18f, 0.6f, 1f);
        StickmanEffects.Burst(fx.SceneObject, "Glow", Color.White, 6, 1f, 0.8f, 0.4f);
        return fx;
    }

    /// <summary>The take-over burst of a block: a ring of sparks, its first child the glow whose material is recoloured.</summary>
    public static ParticleEffect Seized(SceneObject block)
    {
        var fx = StickmanEffects.Burst(block, "SeizedFX", Color.White, 36, 7f, 0.25f, 0.7f, 0.6f);
        fx.Shape = ParticleShape.Hemisphere;
        // The glow goes first: the block recolours the material of its first child's particle renderer.
        var glow = StickmanEffects.Burst(fx.SceneObject, "Glow", Color.White, 10, 1.5f, 0.9f, 0.6f);
        glow.SceneObject.Transform.SetSiblingIndex(0);
        return fx;
    }

    /// <summary>The smoke that rides the tip of the stretching leg.</summary>
    public static ParticleEffect Smoke(SceneObject owner)
    {
        var fx = owner.AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.Duration = 1f;
        fx.EmissionRate = 45f;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.12f;
        fx.StartSpeed = ValueRange.Between(0.2f, 0.8f);
        fx.StartSize = ValueRange.Between(0.25f, 0.5f);
        fx.StartLifetime = ValueRange.Between(0.35f, 0.6f);
        fx.StartColor = ParticleColor.Between(new Color(0.85f, 0.85f, 0.85f, 0.8f), new Color(0.6f, 0.6f, 0.62f, 0.6f));
        fx.SimulationSpace = SimulationSpace.World;
        fx.MaxParticles = 64;
        fx.SizeOverLifetime = Tapforge.Engine.Animation.FloatCurve.Linear(0.6f, 1.4f);
        owner.AddComponent<ParticleRenderer>();
        return fx;
    }
}
