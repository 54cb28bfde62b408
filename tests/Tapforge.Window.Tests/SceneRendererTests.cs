/*
 * Draws small scenes in a real window and checks them by sampling pixels of the last frame, which
 * TestScene.Run reads back from a screenshot. A test builds its TestScene first, because the
 * constructor makes a new world current and resets the static lighting, then adds objects, runs a
 * few frames and compares colours. Where a picture cannot show the effect, as with freed GPU
 * copies, the test asks the renderer from the per-frame hook, which runs before the frame is
 * drawn.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

/// <summary>
/// World.Current and SceneLighting are static, so these tests must not overlap; xUnit runs the
/// tests of one collection one after another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests
{
    [DisplayFact]
    public void DrawFrame_RedBoxInFrontOfCamera_CentreIsRed()
    {
        var scene = new TestScene();
        scene.Box(new Vector3(0, 0, 5), Color.Red);

        var frame = scene.Run();

        var centre = frame[frame.Width / 2, frame.Height / 2];
        Assert.True(Frame.IsNear(centre, Color.Red), "centre pixel was " + centre);
        Assert.True(Frame.IsNear(frame[2, 2], TestScene.Background), "corner pixel was " + frame[2, 2]);
    }

    [DisplayFact]
    public void DrawFrame_BoxesOffAxis_ShowOnTheSideTheyAreOn()
    {
        var scene = new TestScene();
        scene.Box(new Vector3(1.5f, 0, 6), Color.Green, 0.8f);
        scene.Box(new Vector3(0, 2.5f, 6), Color.Blue, 0.8f);

        var frame = scene.Run();

        var right = scene.Project(new Vector3(1.5f, 0, 6));
        var up = scene.Project(new Vector3(0, 2.5f, 6));
        Assert.True(right.X > frame.Width / 2f + 20, "projection of +x should be right of centre");
        Assert.True(Frame.IsNear(frame.At(right), Color.Green), "pixel at +x box was " + frame.At(right));
        var mirrored = new Vector2(frame.Width - right.X, right.Y);
        Assert.True(Frame.IsNear(frame.At(mirrored), TestScene.Background), "mirror side showed " + frame.At(mirrored));
        // Screen y counts down from the top, so a box higher in the world has the smaller y.
        Assert.True(up.Y < frame.Height / 2f - 20);
        Assert.True(Frame.IsNear(frame.At(up), Color.Blue), "pixel at +y box was " + frame.At(up));
    }

    [DisplayFact]
    public void DrawFrame_PropertyBlockColour_OverridesMaterial()
    {
        var scene = new TestScene();
        var box = scene.Box(new Vector3(0, 0, 5), Color.Red);
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, Color.Blue);
        box.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);

        var frame = scene.Run();

        Assert.True(Frame.IsNear(frame[frame.Width / 2, frame.Height / 2], Color.Blue));
    }

    [DisplayFact]
    public void DrawFrame_HalfTransparentBoxBeforeOpaque_Blends()
    {
        var scene = new TestScene();
        // The transparent one is nearer and listed first: it must still be drawn after the opaque one.
        scene.Box(new Vector3(0, 0, 4), new Color(0f, 0f, 1f, 0.5f));
        // Three times the size at twice the distance, so it still reaches past the nearer box on
        // every side.
        scene.Box(new Vector3(0, 0, 8), Color.Red, 3f);

        var frame = scene.Run();

        var c = frame[frame.Width / 2, frame.Height / 2];
        // Half blue over red gives about 127 in both channels. In the wrong order red would be
        // hidden by depth, leaving R near 13, or painted over the blue, leaving it near 255.
        Assert.InRange(c.R, 100, 160);
        Assert.InRange(c.B, 100, 160);
    }

    [DisplayFact]
    public void DrawFrame_MeshEditedBetweenFrames_DrawsTheNewShape()
    {
        var scene = new TestScene();
        var box = scene.Box(new Vector3(0, 0, 5), Color.Red);
        var mesh = Primitives.Box();
        box.GetComponent<MeshRenderer>()!.Mesh = mesh;

        var frame = scene.Run(4, n =>
        {
            // Frames 0 and 1 draw the first shape, so by frame 2 the renderer has already seen the
            // mesh and has to pick up the change.
            if (n != 2) return;
            // Move every vertex two units to the right.
            for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i] += new Vector3(2f, 0, 0);
            mesh.MarkChanged();
        });

        Assert.True(Frame.IsNear(frame.At(scene.Project(new Vector3(2, 0, 5))), Color.Red));
        Assert.True(Frame.IsNear(frame[frame.Width / 2, frame.Height / 2], TestScene.Background));
    }

    [DisplayFact]
    public void DrawFrame_LitBox_FacesTowardsTheLightAreBrighter()
    {
        var scene = new TestScene();
        // Set after the TestScene is built, since its constructor calls SceneLighting.Reset.
        SceneLighting.LightDirection = new Vector3(0, 0, 1);
        var box = Primitives.CreateObject(PrimitiveShape.Box, "Lit", new Material(ShaderRef.Lit) { Color = Color.White });
        box.Transform.Position = new Vector3(0, 0, 5);

        var lit = scene.Run();
        SceneLighting.LightDirection = new Vector3(0, 0, -1);
        var unlit = new TestScene();
        var box2 = Primitives.CreateObject(PrimitiveShape.Box, "Lit", new Material(ShaderRef.Lit) { Color = Color.White });
        box2.Transform.Position = new Vector3(0, 0, 5);
        // Building the second TestScene reset the lighting, so the direction is given again before
        // the run.
        SceneLighting.LightDirection = new Vector3(0, 0, -1);
        var dark = unlit.Run();

        // Light travelling along +z hits the face the camera sees; travelling back it lights only the far side.
        var a = lit[lit.Width / 2, lit.Height / 2];
        var b = dark[dark.Width / 2, dark.Height / 2];
        Assert.True(a.R > b.R + 60, "lit " + a + " vs dark " + b);
    }

    [DisplayFact]
    public void DrawFrame_PooledTargetTrimmed_GpuCopyIsFreedAtTheFrameEnd()
    {
        var scene = new TestScene();
        var pool = RenderTexturePool.Of(scene.World);
        RenderTexture? kept = null, trimmed = null;
        var held = new List<(bool Kept, bool Trimmed)>();

        scene.Run(4, n =>
        {
            if (n == 0)
            {
                // Both drawn by a command buffer, so each has a GPU render target.
                kept = pool.Rent(64, 64, name: "Kept");
                trimmed = pool.Rent(96, 96, name: "Trimmed");
                var cb = new CommandBuffer("Fill");
                cb.SetRenderTarget(kept);
                cb.ClearRenderTarget(true, true, Color.Red);
                cb.SetRenderTarget(trimmed);
                cb.ClearRenderTarget(true, true, Color.Red);
                cb.Execute(scene.World);
                return;
            }
            var renderer = WindowHost.Renderer!;
            // Recorded before this frame's trim, so the entry for frame 1 still shows both copies.
            held.Add((renderer.HasGpuCopy(kept!), renderer.HasGpuCopy(trimmed!)));
            if (n == 1)
            {
                pool.Return(trimmed!);
                // The kept target is still rented, so the trim has to leave it alone.
                pool.Trim();
            }
        });

        // Hooks 1, 2 and 3 make the three entries: both copies at 1, then the trim, and the
        // trimmed one gone from 2 on, so it was freed between those two hooks.
        Assert.Equal(new[] { (true, true), (true, false), (true, false) }, held);
        Assert.True(trimmed!.IsReleased);
    }
}
