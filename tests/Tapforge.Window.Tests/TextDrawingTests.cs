/*
 * Checks that UI text and world labels land where layout and camera put them, by looking at the
 * pixels of a screenshot. The simpler tests count pixels near an expected point and near one that
 * must stay empty, or look for red glyphs or a lit row. The two layout tests ask the shared layout
 * for a rect in the hook before the final frame, then use RedBounds to see that the drawn glyphs
 * lie inside it. Their text is red so that blue objects and the grey background drop out.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests
{
    [DisplayFact]
    public void DrawFrame_UiTextInACorner_ShowsThereAndNowhereElse()
    {
        var scene = new TestScene();
        var canvas = Canvas.Create("HUD");
        var box = RectBox.Create("Score", canvas.Transform);
        // Anchors count y from the bottom and the screen from the top, so 0.75 here is 0.25 down
        // the frame: the point (90, 160) on 360 by 640.
        box.AnchorMin = box.AnchorMax = new Vector2(0.25f, 0.75f);
        box.SizeDelta = new Vector2(300, 100);
        var text = box.SceneObject.AddComponent<UiText>();
        text.Text = "Score 120";
        text.FontSize = 60;

        var frame = scene.Run();

        var centre = new Vector2(TestScene.Width * 0.25f, TestScene.Height * 0.25f);
        Assert.Equal(centre, box.ScreenRect.Center);
        Assert.True(frame.CountNonBackground(centre, 15) > 20, "no text pixels at the text's box");
        Assert.Equal(0, frame.CountNonBackground(new Vector2(TestScene.Width * 0.75f, TestScene.Height * 0.75f), 40));
    }

    [DisplayFact]
    public void DrawFrame_LabelInTheWorld_ShowsWhereTheCameraProjectsIt()
    {
        var scene = new TestScene();
        var label = new SceneObject("Power").AddComponent<TextLabel>();
        label.Text = "88";
        label.FontSize = 0.8f;
        label.Transform.Position = new Vector3(-1.5f, 2f, 6f);

        var frame = scene.Run();

        var at = scene.Project(label.Transform.Position);
        Assert.True(at.X < TestScene.Width / 2f && at.Y < TestScene.Height / 2f);
        Assert.True(frame.CountNonBackground(at, 10) > 10, "no label pixels at " + at);
        var mirrored = new Vector2(TestScene.Width - at.X, at.Y);
        Assert.Equal(0, frame.CountNonBackground(mirrored, 10));
    }

    [DisplayFact]
    public void DrawFrame_LabelBehindABox_IsHiddenUnlessAlwaysOnTop()
    {
        var hidden = new TestScene();
        hidden.Box(new Vector3(0, 0, 4), Color.Blue, 2f);
        var l1 = new SceneObject("Behind").AddComponent<TextLabel>();
        l1.Text = "X";
        l1.Color = Color.Red;
        l1.Transform.Position = new Vector3(0, 0, 8);
        var covered = hidden.Run();

        // A new TestScene has its own world and makes it current, so the first box and label are
        // not in this picture.
        var shown = new TestScene();
        shown.Box(new Vector3(0, 0, 4), Color.Blue, 2f);
        var l2 = new SceneObject("OnTop").AddComponent<TextLabel>();
        l2.Text = "X";
        l2.Color = Color.Red;
        l2.AlwaysOnTop = true;
        l2.Transform.Position = new Vector3(0, 0, 8);
        var over = shown.Run();

        // Neither the blue box nor the dark grey background reaches the red threshold, so 0 means
        // that no glyph showed through.
        Assert.Equal(0, CountRed(covered));
        Assert.True(CountRed(over) > 10);
    }

    [DisplayFact]
    public void DrawFrame_TextChangesEveryFrame_DrawsTheLatestText()
    {
        var scene = new TestScene();
        var canvas = Canvas.Create("HUD");
        var box = RectBox.Create("Count", canvas.Transform);
        box.Stretch();
        var text = box.SceneObject.AddComponent<UiText>();
        text.FontSize = 200;

        // Only the last frame's text is a full-width bar of glyphs; the earlier ones are short.
        var frame = scene.Run(4, n => text.Text = n == 3 ? "WWWW" : ".");

        // A stale "." would light few columns of this row, if it reached the row at all.
        var rowY = TestScene.Height / 2;
        var lit = 0;
        for (var x = 0; x < frame.Width; x++)
        {
            if (frame.CountNonBackground(new Vector2(x, rowY), 0) > 0) lit++;
        }
        Assert.True(lit > frame.Width / 3, "the last text did not fill the row: " + lit);
    }

    [DisplayFact]
    public void DrawFrame_HeldAndShiftedLabel_LightsOnlyTheRectTheSharedLayoutGives()
    {
        var scene = new TestScene();
        // Far enough that its least height grows it, and shifted by the layout around a label in its way.
        var blocker = new SceneObject("Blocker").AddComponent<TextLabel>();
        blocker.Text = "88";
        blocker.FontSize = 0.5f;
        blocker.Billboard = true;
        blocker.Color = Color.Blue;
        blocker.KeepApart = true;
        // The blocker has the priority and no MaxShift set, while the label below is given one, so
        // at their shared position the label is the one to move.
        blocker.LayoutPriority = 1;
        blocker.Transform.Position = new Vector3(0f, 0f, 15f);
        var label = new SceneObject("Held").AddComponent<TextLabel>();
        label.Text = "14";
        label.FontSize = 0.5f;
        label.Billboard = true;
        label.Color = Color.Red;
        label.Alignment = TextAlignment.LowerCenter;
        label.MinScreenHeight = 40f / TestScene.Height;
        label.KeepApart = true;
        label.MaxShift = new Vector2(2f, 0f);
        label.Transform.Position = new Vector3(0f, 0f, 15f);
        Rect expected = default;
        float measured = 0f;

        var frame = scene.Run(4, n =>
        {
            // Frame 3 is the last of four and the one in the screenshot, so the layout is taken
            // just before it is drawn.
            if (n != 3) return;
            var world = scene.World;
            // Four digits advancing 34 each at size 64 should give 136, compared exactly below.
            measured = world.Host.MeasureText("1228", 64f).X;
            Assert.True(LabelLayout.Place(label, scene.Camera, LabelLayout.Block(label, world.Host.MeasureText), out var p));
            expected = p.ScreenRect;
        });

        // The window measures with the atlas advances the headless layout check mirrors.
        Assert.Equal(4 * 34f, measured);
        // Without a shift the test would not cover a label being moved aside.
        Assert.NotEqual(Vector2.Zero, label.ScreenOffset);
        // Blue pixels are skipped, so the blocker does not widen these bounds.
        var lit = RedBounds(frame);
        Assert.True(lit.Width > 0f, "the label drew nothing");
        Assert.True(lit.X >= expected.X - 1f && lit.Y >= expected.Y - 1f && lit.X + lit.Width <= expected.X + expected.Width + 1f && lit.Y + lit.Height <= expected.Y + expected.Height + 1f,
            "drawn at " + lit + ", laid out at " + expected);
        // The glyphs fill most of the block's width and the digits' ink most of the line.
        Assert.True(lit.Width > 0.7f * expected.Width && lit.Height > 0.5f * expected.Height, "drawn at " + lit + ", laid out at " + expected);
    }

    [DisplayFact]
    public void DrawFrame_UiText_LightsOnlyTheRectTheSharedLayoutGives()
    {
        var scene = new TestScene();
        var canvas = Canvas.Create("HUD");
        var box = RectBox.Create("Line", canvas.Transform);
        // The box's centre is 0.6 up the screen, which is 256 pixels from the top.
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.6f);
        box.SizeDelta = new Vector2(600f, 120f);
        var text = box.SceneObject.AddComponent<UiText>();
        text.Text = "x1.6 +9";
        text.FontSize = 50f;
        text.Color = Color.Red;
        text.Alignment = TextAlignment.LowerLeft;
        Rect expected = default;

        var frame = scene.Run(3, n =>
        {
            if (n == 2) Assert.True(UiTextLayout.ScreenRect(text, scene.World.Host.MeasureText, out expected));
        });

        var lit = RedBounds(frame);
        Assert.True(lit.X >= expected.X - 1f && lit.Y >= expected.Y - 1f && lit.X + lit.Width <= expected.X + expected.Width + 1f && lit.Y + lit.Height <= expected.Y + expected.Height + 1f,
            "drawn at " + lit + ", laid out at " + expected);
        // Lying inside the rect is not enough, as text drawn too small could pass that; it also
        // has to span over 80% of the width.
        Assert.True(lit.Width > 0.8f * expected.Width, "drawn at " + lit + ", laid out at " + expected);
    }

    /// <summary>The bounds of the clearly red pixels.</summary>
    private static Rect RedBounds(Frame f)
    {
        // Starts inside out, so the first red pixel sets all four edges, and x1 stays -1 when
        // there is none.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < f.Height; y++)
        {
            for (var x = 0; x < f.Width; x++)
            {
                var c = f[x, y];
                // Faint glyph edges are left out, which can make the bounds slightly smaller than
                // the ink but not larger.
                if (c.R <= 150 || c.B >= 100 || c.G >= 100) continue;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        }
        // Both ends are included, hence the 1: red from x 5 to x 7 is 3 wide.
        return x1 < 0 ? default : new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Counts pixels strong in red and weak in blue. Green is not looked at, so a yellow object in
    /// a scene would be counted too.
    /// </summary>
    private static int CountRed(Frame f)
    {
        var n = 0;
        for (var y = 0; y < f.Height; y++)
        {
            for (var x = 0; x < f.Width; x++)
            {
                var c = f[x, y];
                if (c.R > 150 && c.B < 100) n++;
            }
        }
        return n;
    }
}
