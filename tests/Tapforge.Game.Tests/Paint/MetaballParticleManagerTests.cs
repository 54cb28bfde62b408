/*
 * Checks how live particles reach the metaball program. Liquid builds an effect, its renderer and
 * a manager bound to them; a tick then makes the manager write positions, sizes and a count into
 * the renderer's property block, which the tests read back by shader property. Further tests cover
 * switching the manager off and on and an effect that has no renderer. The last one checks the
 * component that makes a camera render depth.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Paint;

[Collection("World")]
public sealed class MetaballParticleManagerTests : GameTestBase
{
    private static readonly int NumId = ShaderProperty.Id("_NumParticles");
    private static readonly int PosId = ShaderProperty.Id("_ParticlesPos");
    private static readonly int SizeId = ShaderProperty.Id("_ParticlesSize");

    /// <summary>An effect holding <paramref name="count"/> still particles at x = 0, 1, 2 … (size 0.1 + x / 100), fed by a manager.</summary>
    private (ParticleEffect Effect, ParticleRenderer Renderer, MetaballParticleManager Manager) Liquid(int count)
    {
        var o = new SceneObject("Liquid");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        var effect = o.AddComponent<ParticleEffect>();
        // A count of zero still gives the effect room for one particle.
        effect.MaxParticles = Math.Max(count, 1);
        var particles = new Particle[count];
        for (var i = 0; i < count; i++)
        {
            var size = 0.1f + i / 100f;
            // No velocity is set and the lifetime of 100 far exceeds the few ticks run here, so
            // positions and count stay as given.
            particles[i] = new Particle { Position = new Vector3(i, 0f, 0f), StartSize = size, Size = size, StartLifetime = 100f, RemainingLifetime = 100f, Color = Color.White, StartColor = Color.White };
        }
        effect.SetParticles(particles, count);
        var renderer = o.AddComponent<ParticleRenderer>();
        renderer.RenderMode = ParticleRenderMode.Field;
        renderer.SharedMaterial = new Material(ShaderRef.Metaball);
        var manager = new SceneObject("Manager").AddComponent<MetaballParticleManager>();
        // The manager looks for its effect's renderer when it is enabled. It is switched off while
        // the effect is assigned and then on again, after the renderer has been added, so that it
        // binds to this pair.
        manager.Enabled = false;
        manager._particleSystem = effect;
        manager.Enabled = true;
        return (effect, renderer, manager);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(256, 256)]
    // More than the arrays hold: the program is told of the first 256 only.
    [InlineData(300, 256)]
    public void Update_LiveParticles_SendsTheirPositionsSizesAndCount(int live, int sent)
    {
        var (_, renderer, manager) = Liquid(live);

        Tick();

        var block = renderer.PropertyBlock!;
        Assert.Equal(sent, block.GetFloat(NumId));
        // The manager's own field keeps the full live count, 300 in the last row, while the
        // program is sent 256.
        Assert.Equal(live, manager._numParticles);
        Assert.True(block.TryGet(PosId, out var pos));
        Assert.True(block.TryGet(SizeId, out var sizes));
        // Both arrays are sent at full length whatever the count, even for no particles.
        Assert.Equal(MetaballParticleManager.MaxParticles, pos.ArrayLength);
        Assert.Equal(MetaballParticleManager.MaxParticles, sizes.ArrayLength);
        for (var i = 0; i < sent; i++)
        {
            // World positions: the effect's own space is local, its object two up.
            Assert.Equal(new Vector4(i, 2f, 0f, 0f), pos.Vectors![i]);
            Assert.Equal(0.1f + i / 100f, sizes.Floats![i], 5);
        }
    }

    [Fact]
    public void Update_FewerParticlesThanLastFrame_OnlyTheCountShrinks()
    {
        var (effect, renderer, _) = Liquid(10);
        Tick();
        var buffer = new Particle[10];
        // Fetches the ten living particles so that the first four can be put back unchanged.
        effect.GetParticles(buffer);

        effect.SetParticles(buffer, 4);
        Tick();

        var block = renderer.PropertyBlock!;
        Assert.Equal(4f, block.GetFloat(NumId));
        block.TryGet(PosId, out var pos);
        // What lies past the count is last frame's: the program does not read it.
        Assert.Equal(new Vector4(9f, 2f, 0f, 0f), pos.Vectors![9]);
    }

    [Fact]
    public void Disable_RemovesTheBlockFromTheRenderer_EnableStartsAtZero()
    {
        var (_, renderer, manager) = Liquid(5);
        Tick();
        Assert.True(renderer.HasPropertyBlock);

        manager.Enabled = false;
        Assert.False(renderer.HasPropertyBlock);
        Assert.Null(manager._materialPropertyBlock);

        manager.Enabled = true;
        // Read before any tick, so the zero comes from enabling itself and not from an update.
        Assert.Equal(0f, renderer.PropertyBlock!.GetFloat(NumId));
    }

    [Fact]
    public void Enable_EffectWithoutRenderer_SaysSoOnceAndFeedsNothing()
    {
        var effect = new SceneObject("Bare").AddComponent<ParticleEffect>();
        var manager = new SceneObject("Manager").AddComponent<MetaballParticleManager>();
        manager.Enabled = false;
        manager._particleSystem = effect;
        manager.Enabled = true;

        // Three updates and a second enabling each give the manager a chance to repeat the
        // warning; exactly one may be in the log.
        Tick(3);
        manager.Enabled = false;
        manager.Enabled = true;

        Assert.Single(logs, l => l.Level == LogLevel.Warning && l.Text.Contains("MetaballParticleManager on Manager has no particle effect with a renderer"));
    }

    [Fact]
    public void DepthTexture_Start_MakesItsCameraRenderDepth()
    {
        var o = new SceneObject("Camera");
        var cam = o.AddComponent<Camera>();
        o.AddComponent<DepthTexture>();

        // The component acts only once it is started, which takes a tick.
        Tick();

        Assert.True(cam.RenderDepthTexture);
        Assert.NotNull(cam.DepthTexture);
    }
}
