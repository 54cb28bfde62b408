/*
 * Checks TemplateStage, which puts a template into a world of its own and aims a camera at what it
 * draws. Each test builds a template, passes it to Show, then reads the drawn bounds, the stage's
 * camera and the objects in the stage's world. Show has to come first, because ViewFromAbove and
 * ViewAsPlayer frame whatever was shown last.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Tests.Rendering;

/// <summary>A template staged for its pictures: what is framed, from where, and what is switched off.</summary>
[Collection("World")]
public sealed class TemplateStageTests : EngineTestBase
{
    /// <summary>
    /// The shared box mesh is one unit wide and centred on its origin, so a box covers its position
    /// plus or minus half its scale. With a parent the box joins that template's tree; without one
    /// it is a template by itself.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 scale, Transform? parent = null)
    {
        var o = parent == null ? SceneObject.CreateTemplate(name) : SceneObject.CreateTemplate(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveShape.Box);
        r.SharedMaterial = Primitives.DefaultMaterial;
        return o;
    }

    /// <summary>Every corner of the bounds is inside the stage camera's picture.</summary>
    private static void AllInView(TemplateStage stage, Bounds b)
    {
        // The three low bits of i pick the minimum or maximum for X, Y and Z, which gives all
        // eight corners: i = 5 (binary 101) is max X, min Y, max Z.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var v = stage.Camera.WorldToViewportPoint(corner);
            // The picture spans 0 to 1 on both axes. Z has to be tested as well, since a point
            // behind the camera can still project into that range.
            Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > 0f, "corner " + corner + " at " + v);
        }
    }

    [Fact]
    public void Show_PiecesApart_BothViewsFrameThemAllAndTheAboveOneLooksStraightDown()
    {
        var root = SceneObject.CreateTemplate("Pair");
        Box("A", new Vector3(-3f, 0.5f, 0f), Vector3.One, root.Transform);
        Box("B", new Vector3(4f, 1f, 9f), new Vector3(1f, 2f, 1f), root.Transform);
        var stage = new TemplateStage(new Vector2(320f, 320f));

        Assert.True(stage.Show(root, 2));

        var drawn = stage.Drawn!.Value;
        // The union of both boxes: A covers x from -3.5 to -2.5 and z from -0.5 to 0.5, B covers x
        // from 3.5 to 4.5, y from 0 to 2 and z from 8.5 to 9.5.
        Assert.Equal(new Vector3(-3.5f, 0f, -0.5f), drawn.Min);
        Assert.Equal(new Vector3(4.5f, 2f, 9.5f), drawn.Max);
        stage.ViewFromAbove();
        Assert.True(stage.Camera.Orthographic);
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), stage.Camera.Transform.Forward) < 1e-4f);
        AllInView(stage, drawn);
        stage.ViewAsPlayer();
        Assert.False(stage.Camera.Orthographic);
        // From behind and above, looking down the +z the tracks run along.
        Assert.True(stage.Camera.Transform.Forward.Z > 0.5f && stage.Camera.Transform.Forward.Y < -0.3f);
        AllInView(stage, drawn);
    }

    [Fact]
    public void Show_WholeSceneWithItsCameraAndGround_FramesThePiecesAndTakesTheScenesViewAsThePlayers()
    {
        var scene = SceneObject.CreateTemplate("Scene");
        var cam = SceneObject.CreateTemplate("Main Camera", scene.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.LocalPosition = new Vector3(0f, 8f, -10f);
        cam.Transform.LocalRotation = MathX.FromEuler(30f, 0f, 0f);
        // Centred half a unit below zero and one unit thick, so its top lies at y = 0, where the
        // post's foot stands.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), scene.Transform);
        Box("Post", new Vector3(1f, 1f, 2f), new Vector3(0.5f, 2f, 0.5f), scene.Transform);
        var canvas = SceneObject.CreateTemplate("Canvas", scene.Transform);
        canvas.AddComponent<Canvas>();
        var stage = new TemplateStage(new Vector2(320f, 320f));

        Assert.True(stage.Show(scene, 1));

        // The ground slab is backdrop: the post alone is framed.
        Assert.Equal(new Vector3(0.75f, 0f, 1.75f), stage.Drawn!.Value.Min);
        // Inactive objects are searched too, so the scene's copied camera cannot go unnoticed; of
        // all cameras found, the stage's own must be the single enabled one.
        var cameras = new List<Camera>();
        stage.World.FindAll(cameras, includeInactive: true);
        Assert.Equal(new[] { stage.Camera }, cameras.Where(c => c.Enabled));
        var canvases = new List<Canvas>();
        stage.World.FindAll(canvases, includeInactive: true);
        // Picked by name, so a canvas that belongs to the stage itself is not held to this.
        Assert.All(canvases.Where(c => c.Name == "Canvas"), c => Assert.False(c.SceneObject.ActiveSelf));
        stage.ViewAsPlayer();
        Assert.Equal(new Vector3(0f, 8f, -10f), stage.Camera.Transform.Position);
        Assert.Equal(55f, stage.Camera.FieldOfView);
    }

    [Fact]
    public void Show_NothingToDraw_IsFalse_UiPieceIsShownOnTheStagesCanvas()
    {
        var stage = new TemplateStage(new Vector2(320f, 320f));
        var empty = SceneObject.CreateTemplate("Empty");
        SceneObject.CreateTemplate("Child", empty.Transform);
        // Has a mesh but no material, which counts as nothing to draw, just like the tree without
        // renderers.
        var unlit = Box("NoMaterial", Vector3.Zero, Vector3.One);
        unlit.GetComponent<MeshRenderer>()!.SharedMaterial = null;

        Assert.False(stage.Show(empty, 1));
        Assert.False(stage.Show(unlit, 1));

        var ui = SceneObject.CreateTemplate("Badge");
        ui.AddComponent<RectBox>();
        ui.AddComponent<UiImage>();
        Assert.True(stage.Show(ui, 1));
        Assert.True(stage.IsUi);
        var shown = stage.World.FindFirst<UiImage>()!;
        // The template brought no canvas, so the one found above the image comes from the stage.
        Assert.NotNull(shown.GetComponentInParent<Canvas>());
        // The next piece replaces it: one copy at a time.
        Assert.True(stage.Show(Box("Block", Vector3.Zero, Vector3.One), 1));
        Assert.Null(stage.World.FindFirst<UiImage>());
    }
}
