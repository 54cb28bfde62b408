/*
 * Fills one world with lit shapes, a label, particles and a canvas, then has TestScene.Run draw
 * three frames and save the last one. TestScene must be built first, because its constructor makes
 * a fresh World current and the objects created later are not handed to it explicitly. The
 * assertions ask only for a saved file and drawn pixels around the label; the rest is left to the
 * eye.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Window.Tests;

/// <summary>One scene with a bit of everything, kept as a PNG for a person to look at.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseTests
{
    /// <summary>
    /// A fixed path, so the picture is found in the same place after each run; TestScene.Run
    /// deletes only files it named itself.
    /// </summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "tapforge-window-tests", "showcase.png");

    [DisplayFact]
    public void DrawFrame_MixedScene_WritesAScreenshotWithEveryPart()
    {
        var scene = new TestScene();
        // The move comes before LookAt, since the direction depends on where the camera stands: 4
        // down over 10 forward, about 22 degrees below level.
        scene.Camera.Transform.Position = new Vector3(0, 4, -8);
        scene.Camera.Transform.LookAt(new Vector3(0, 0, 2));

        var ground = Primitives.CreateObject(PrimitiveShape.Plane, "Ground", new Material(ShaderRef.Lit) { Color = new Color(0.35f, 0.6f, 0.35f) });
        ground.Transform.LocalScale = new Vector3(12, 1, 24);
        var red = Primitives.CreateObject(PrimitiveShape.Box, "Red", new Material(ShaderRef.Lit) { Color = Color.Red });
        red.Transform.Position = new Vector3(2, 0.5f, 2);
        var blue = Primitives.CreateObject(PrimitiveShape.Capsule, "Blue", new Material(ShaderRef.Lit) { Color = Color.Blue });
        blue.Transform.Position = new Vector3(-2, 1f, 3);
        var ball = Primitives.CreateObject(PrimitiveShape.Sphere, "Ball", new Material(ShaderRef.Lit) { Color = Color.Yellow });
        ball.Transform.Position = new Vector3(0, 0.5f, 5);
        // Alpha 0.4 adds a see-through surface. The line from the camera to the ball's centre
        // crosses z 0 at a height of about 1.85, just inside the pane's 0 to 2, so the ball shows
        // through it.
        var glass = Primitives.CreateObject(PrimitiveShape.Box, "Glass", new Material(ShaderRef.Lit) { Color = new Color(1, 1, 1, 0.4f) });
        glass.Transform.Position = new Vector3(0, 1f, 0);
        glass.Transform.LocalScale = new Vector3(1.5f, 2f, 0.2f);

        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "Power 42";
        label.Billboard = true;
        label.FontSize = 0.6f;
        label.OutlineWidth = 0.06f;
        // Shares x and z with the red box, so it floats above it. The last assertion repeats this
        // position, so change both together.
        label.Transform.Position = new Vector3(2, 1.6f, 2);

        var sparks = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        sparks.Transform.Position = new Vector3(-2, 2.5f, 3);
        sparks.StartColor = ParticleColor.Single(new Color(1f, 0.5f, 0f));
        sparks.StartSize = 0.3f;
        sparks.StartSpeed = 1f;
        sparks.Emit(30);

        var canvas = Canvas.Create("HUD");
        var panel = RectBox.Create("Panel", canvas.Transform);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full top edge, so the width is relative: 40 less than the canvas,
        // while the height is a plain 140.
        panel.SizeDelta = new Vector2(-40, 140);
        panel.AnchoredPosition = new Vector2(0, -20);
        panel.SceneObject.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.5f);
        var title = RectBox.Create("Title", panel.Transform);
        title.Stretch();
        var text = title.SceneObject.AddComponent<UiText>();
        text.Text = "Level 3";
        text.FontSize = 64;
        text.OutlineWidth = 3;
        var bar = RectBox.Create("Bar", canvas.Transform);
        // Both anchors meet in one point, so SizeDelta is the bar's whole size, centred 160 above
        // the bottom edge.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 160);
        bar.SizeDelta = new Vector2(500, 40);
        bar.SceneObject.AddComponent<UiImage>().Color = Color.Grey;
        var fill = RectBox.Create("Fill", bar.Transform);
        fill.Stretch();
        var fillImage = fill.SceneObject.AddComponent<UiImage>();
        fillImage.Color = Color.Green;
        fillImage.Fill = ImageFill.Horizontal;
        // The fill is stretched over the 500 wide bar, so 0.6 colours 300 of it.
        fillImage.FillAmount = 0.6f;
        var dial = RectBox.Create("Dial", canvas.Transform);
        dial.AnchorMin = dial.AnchorMax = new Vector2(0.85f, 0.3f);
        dial.SizeDelta = new Vector2(120, 120);
        var dialImage = dial.SceneObject.AddComponent<UiImage>();
        dialImage.Color = Color.Yellow;
        dialImage.Fill = ImageFill.Radial;
        dialImage.FillAmount = 0.7f;
        var confetti = RectBox.Create("Confetti", canvas.Transform).SceneObject.AddComponent<UiParticles>();
        confetti.Play();
        // Advances the effect by 0.2 seconds before the first frame, as three frames alone give it
        // little time to develop.
        confetti.Simulate(0.2f);

        var frame = scene.Run(3, keepAs: ShotPath);

        Assert.True(File.Exists(ShotPath));
        Assert.True(frame.CountNonBackground(scene.Project(new Vector3(2, 1.6f, 2)), 12) > 10);
    }
}
