/*
 * Draws small scenes in a real window to check two outputs of a camera: the depth texture it
 * leaves behind, and a texture it draws into instead of the screen. Each test builds a TestScene,
 * runs it, and compares texels or pixels at points found by projecting world positions.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class CameraTargetTests
{
    [DisplayFact]
    public void DepthTexture_NearAndFarBoxes_HoldsNearerValuesForNearerGeometry()
    {
        var scene = new TestScene();
        scene.Camera.RenderDepthTexture = true;
        scene.Camera.FarClip = 50f;
        // Unit boxes: the camera sees their front faces at z 3.5 and 8.5.
        scene.Box(new Vector3(-1.2f, 0f, 4f), Color.Red);
        scene.Box(new Vector3(2.4f, 0f, 9f), Color.Green);
        var near = scene.Project(new Vector3(-1.2f, 0f, 3.5f));
        var far = scene.Project(new Vector3(2.4f, 0f, 8.5f));
        // NaN fails the comparisons below, so a callback that never reaches its reading frame
        // cannot pass.
        float nearDepth = float.NaN, farDepth = float.NaN, emptyDepth = float.NaN;

        scene.Run(4, n =>
        {
            if (n != 3) return;
            // Read what the last frame left in the texture (bottom row first).
            var depth = scene.Camera.DepthTexture!;
            var r = WindowHost.Renderer!;
            // Projected y counts down from the top while rows are stored bottom first, so y is
            // flipped: in a texture 100 high, y 30 reads row 69.
            nearDepth = r.ReadTexel(depth, (int)near.X, depth.Height - 1 - (int)near.Y);
            farDepth = r.ReadTexel(depth, (int)far.X, depth.Height - 1 - (int)far.Y);
            emptyDepth = r.ReadTexel(depth, 2, 2);
        });

        Assert.True(nearDepth < farDepth, "near " + nearDepth + " far " + farDepth);
        // Depth is the distance along the view divided by the far clip: 3.5 / 50 = 0.07 here and
        // 8.5 / 50 = 0.17 below.
        Assert.Equal(3.5f / 50f, nearDepth, 2);
        Assert.Equal(8.5f / 50f, farDepth, 2);
        Assert.Equal(1f, emptyDepth, 3);
    }

    [DisplayFact]
    public void TargetTexture_CameraDrawsIntoTexture_ScreenShowsItOnAQuad()
    {
        var scene = new TestScene();
        // The screen camera sees only a quad showing the texture; the other camera sees a red box far away.
        var target = new RenderTexture(128, 128, 16, name: "Monitor");
        var monitor = Primitives.CreateObject(PrimitiveShape.Quad, "Monitor", new Material(ShaderRef.Unlit) { MainTexture = target, DoubleSided = true });
        monitor.Transform.Position = new Vector3(0f, 0f, 4f);
        monitor.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        // Standing 100 units up keeps this camera's box out of the screen camera's view, so red
        // can reach the screen only through the texture.
        var second = new SceneObject("TargetCamera").AddComponent<Camera>();
        second.Transform.Position = new Vector3(0f, 100f, 0f);
        second.ClearColor = Color.Blue;
        second.TargetTexture = target;
        var box = scene.Box(new Vector3(0f, 100f, 5f), Color.Red);
        box.Transform.LocalScale = new Vector3(1f, 1f, 1f);

        var frame = scene.Run();

        var centre = frame[frame.Width / 2, frame.Height / 2];
        Assert.True(Frame.IsNear(centre, Color.Red, 40), "centre showed " + centre);
        // The quad reaches 1.5 from its centre, so 1.3 is just inside its corner, where the
        // texture holds the second camera's clear colour.
        var edge = frame.At(scene.Project(new Vector3(1.3f, 1.3f, 4f)));
        Assert.True(Frame.IsNear(edge, Color.Blue, 40), "corner of the quad showed " + edge);
        Assert.True(Frame.IsNear(frame[2, 2], TestScene.Background), "outside the quad showed " + frame[2, 2]);
    }
}
