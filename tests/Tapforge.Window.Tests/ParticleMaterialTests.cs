/*
 * Checks in a real window that particles are drawn with their material's shader and property
 * block, first with a test program that shows one array element, then with the metaball program
 * that merges near particles into one liquid. StillParticles places particles that do not move,
 * and Liquid hands the same positions to the shader, so what a projected point should show follows
 * from the geometry. AssertLiquid and AssertEmpty then judge single pixels against the scene's
 * background.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class ParticleMaterialTests
{
    private const string ArrayColourShader = "Test/ParticleArrayColour";

    /// <summary>Paints every particle quad in the colour the block's vector array holds at index 1.</summary>
    private const string ArrayColourFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 _Colours[2];
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(_Colours[1].rgb, 1.0);
        }
        """;

    [DisplayFact]
    public void DrawParticles_MaterialWithOwnProgram_DrawsWithItsBlockArrays()
    {
        var scene = new TestScene();
        ShaderLibrary.Register(ArrayColourShader, ShaderLibrary.DefaultVertexSource, ArrayColourFragment);
        var effect = StillParticles(scene, new Vector3(0f, 0f, 6f), 1.5f);
        var renderer = effect.SceneObject.AddComponent<ParticleRenderer>();
        renderer.SharedMaterial = new Material(ArrayColourShader) { Transparent = true };
        var block = new MaterialPropertyBlock();
        // Red is at index 0 and green at index 1, which the shader reads, so green on screen shows
        // that more than the first element arrived.
        block.SetVectorArray("_Colours", new[] { new Vector4(1f, 0f, 0f, 1f), new Vector4(0f, 1f, 0f, 1f) });
        renderer.SetPropertyBlock(block);

        var frame = scene.Run();

        var c = frame.At(scene.Project(new Vector3(0f, 0f, 6f)));
        Assert.True(Frame.IsNear(c, Color.Green), "particle showed " + c);
    }

    [DisplayFact]
    public void Metaball_TwoOverlappingParticles_FillTheGapBetweenThem()
    {
        var scene = new TestScene();
        // Radius 0.5, centres 0.9 apart: two plain spheres would leave the point 0.4 above the
        // middle empty (their outlines cross 0.22 above it); the liquid's neck covers it.
        Liquid(scene, new Vector3(-0.45f, 0f, 6f), new Vector3(0.45f, 0f, 6f));

        var frame = scene.Run();

        AssertLiquid(frame, scene.Project(new Vector3(-0.45f, 0f, 6f)), "left centre");
        AssertLiquid(frame, scene.Project(new Vector3(0.45f, 0f, 6f)), "right centre");
        // This point is about 0.60 from either centre (the root of 0.45 squared plus 0.4 squared),
        // outside both radii of 0.5, so only the merged shape can cover it.
        AssertLiquid(frame, scene.Project(new Vector3(0f, 0.4f, 6f)), "gap above the middle");
        AssertLiquid(frame, scene.Project(new Vector3(0f, -0.4f, 6f)), "gap below the middle");
        // About 0.87 from either centre, which bounds how far the neck may swell.
        AssertEmpty(frame, scene.Project(new Vector3(0f, 0.75f, 6f)), "well above the neck");
    }

    [DisplayFact]
    public void Metaball_TwoFarApartParticles_StaySeparate()
    {
        var scene = new TestScene();
        // Centres 3.2 apart leave a gap of 2.2 between the two outlines, too wide for a neck to
        // form.
        Liquid(scene, new Vector3(-1.6f, 0f, 6f), new Vector3(1.6f, 0f, 6f));

        var frame = scene.Run();

        AssertLiquid(frame, scene.Project(new Vector3(-1.6f, 0f, 6f)), "left centre");
        AssertLiquid(frame, scene.Project(new Vector3(1.6f, 0f, 6f)), "right centre");
        AssertEmpty(frame, scene.Project(new Vector3(0f, 0f, 6f)), "middle");
        // This point is 0.65 from the left centre, so 0.15 outside its radius.
        AssertEmpty(frame, scene.Project(new Vector3(-0.95f, 0f, 6f)), "beside the left one, past its radius");
    }

    [DisplayFact]
    public void Metaball_WithTheDepthTexture_FadesWhereTheLiquidMeetsAWall()
    {
        // A drop of radius 0.5 half sunk into a red wall whose face is at z = 6.
        Color32 Drawn(bool depth, Vector3 at)
        {
            // Each call builds a new scene, so the two rim readings differ only in the depth flag.
            var scene = new TestScene();
            scene.Camera.RenderDepthTexture = depth;
            scene.Box(new Vector3(0f, 0f, 7f), Color.Red, 2f);
            // Liquid takes two positions; giving the same one twice makes a single drop.
            Liquid(scene, new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 6f));
            var frame = scene.Run();
            return frame.At(scene.Project(at));
        }

        var rimWith = Drawn(true, new Vector3(0.46f, 0f, 6f));
        var rimWithout = Drawn(false, new Vector3(0.46f, 0f, 6f));
        var centreWith = Drawn(true, new Vector3(0f, 0f, 6f));

        // Near its rim the liquid is a hair in front of the wall and lets the wall show through;
        // without a depth texture it cannot tell, and covers it.
        Assert.True(rimWith.R > rimWithout.R + 40, "rim with depth " + rimWith + ", without " + rimWithout);
        // Green tells the two apart: the white liquid is full of it, the red wall is not.
        Assert.True(centreWith.G > 150, "centre, half a radius in front of the wall, showed " + centreWith);
    }

    /// <summary>Particles that stay where they are put: world space, no motion, a long life.</summary>
    private static ParticleEffect StillParticles(TestScene scene, Vector3 at, float size, params Vector3[] more)
    {
        var effect = new SceneObject("Particles").AddComponent<ParticleEffect>();
        effect.SimulationSpace = SimulationSpace.World;
        // Leaves room for the first particle and up to seven more.
        effect.MaxParticles = 8;
        // Index 0 holds at and index i holds more[i - 1], so a call without extra positions still
        // makes one particle.
        var all = new Particle[1 + more.Length];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = new Particle
            {
                Position = i == 0 ? at : more[i - 1],
                StartColor = Color.White,
                Color = Color.White,
                StartSize = size,
                Size = size,
                StartLifetime = 1000f,
                RemainingLifetime = 1000f,
            };
        }
        effect.SetParticles(all, all.Length);
        return effect;
    }

    /// <summary>Two metaball particles of size 1 (radius 0.5) in white liquid, fed to the program as the game's manager does.</summary>
    private static void Liquid(TestScene scene, Vector3 a, Vector3 b)
    {
        var effect = StillParticles(scene, a, 1f, b);
        var renderer = effect.SceneObject.AddComponent<ParticleRenderer>();
        renderer.RenderMode = ParticleRenderMode.Field;
        renderer.SharedMaterial = new Material(ShaderRef.Metaball) { Color = new Color(1f, 1f, 1f, 1f) };
        var block = new MaterialPropertyBlock();
        // The block repeats the effect's two particles as arrays: positions, sizes and a count.
        // Both sides have to be changed together, or the shader's data no longer matches the
        // particles placed above.
        block.SetVectorArray("_ParticlesPos", new[] { new Vector4(a, 0f), new Vector4(b, 0f) });
        block.SetFloatArray("_ParticlesSize", new[] { 1f, 1f });
        block.SetFloat("_NumParticles", 2f);
        renderer.SetPropertyBlock(block);
    }

    private static void AssertLiquid(Frame frame, Vector2 at, string where)
    {
        // A radius of 0 limits the count to the one pixel at the point, so 1 means that this pixel
        // differs from the background.
        Assert.True(frame.CountNonBackground(at, 0) == 1, where + " showed " + frame.At(at) + ", the background");
    }

    private static void AssertEmpty(Frame frame, Vector2 at, string where)
    {
        Assert.True(Frame.IsNear(frame.At(at), TestScene.Background), where + " showed " + frame.At(at));
    }
}
