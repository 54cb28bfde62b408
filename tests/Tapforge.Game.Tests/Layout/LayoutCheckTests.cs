/*
 * Builds a small scene for each case, draws one frame of it and reads the verdict from a fresh
 * LayoutCheck. The constructor sets the font measure and the main camera that the labels are
 * projected through, so it has to run before a frame is checked. Number places scene labels, and
 * Check hands the layout check to the world's tick as its draw callback. The last test needs no
 * scene and asks the font measure directly.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Tests.Layout;

/// <summary>The layout check finds each fault it is for, in a small scene made to have it (a 720 x 1280 screen, the main camera at the origin looking along +z).</summary>
[Collection("World")]
public sealed class LayoutCheckTests : GameTestBase
{
    public LayoutCheckTests()
    {
        world.Host.MeasureText = FontMeasure.Shared.Measure;
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60f;
    }

    private static TextLabel Number(string text, Vector3 at, float size = 0.5f)
    {
        var label = new SceneObject("Number " + text).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Billboard = true;
        label.Transform.Position = at;
        return label;
    }

    /// <summary>
    /// Each call starts a new LayoutCheck, so its counts cover a single frame, while the world
    /// carries on from the call before. Whatever the frame should show must exist before the call.
    /// </summary>
    private LayoutCheck Check(Func<ScreenItem, bool>? isResult = null)
    {
        var check = new LayoutCheck(isResult);
        world.Tick(Frame, () => check.Frame(world, 0));
        return check;
    }

    [Fact]
    public void Frame_ReadableNumbersApart_IsClean()
    {
        Number("12", new Vector3(-1f, 0f, 10f));
        Number("x1.2", new Vector3(1f, 0f, 10f));
        // Words are not numbers: a caption over a number is not held to the numbers' rules.
        Number("POWER", new Vector3(-1f, 0f, 10f), 0.1f);

        var check = Check();

        Assert.True(check.Clean, check.Report());
        Assert.Equal(1, check.NumberFrames);
    }

    /// <summary>
    /// Perspective makes the same font size fail at both ends: at depth 60 a label is a sixth of
    /// its size at depth 10, at depth 2 five times that size.
    /// </summary>
    [Theory]
    [InlineData("small", "7", 60f, 0.5f)]
    [InlineData("wide", "1228", 2f, 0.5f)]
    public void Frame_NumberTooSmallOrTooWide_IsAFault(string fault, string text, float depth, float size)
    {
        Number(text, new Vector3(0f, 0f, depth), size);

        var check = Check();

        Assert.StartsWith(fault + " x1", check.Report());
    }

    [Fact]
    public void Frame_TwoNumbersOverlap_IsAFault()
    {
        Number("12", new Vector3(0f, 0f, 10f));
        // The leading minus still matches the number pattern, so both labels are held to the
        // overlap rule.
        Number("-12", new Vector3(0.2f, 0.1f, 10f));

        var check = Check();

        Assert.StartsWith("overlap x1", check.Report());
        Assert.Equal(1, check.OverlapFrames);
    }

    [Fact]
    public void Frame_ConfettiDrawnOverAResult_IsAFaultAndUnderItIsNot()
    {
        var canvas = Canvas.Create("Win");
        var box = RectBox.Create("Title", canvas.Transform);
        box.SizeDelta = new Vector2(700f, 110f);
        var title = box.SceneObject.AddComponent<UiText>();
        title.Text = "LEVEL COMPLETE";
        title.FontSize = 72f;
        // Created after the title under the same canvas, so its pieces are drawn later and lie
        // over the text.
        var confetti = new SceneObject("Confetti", canvas.Transform).AddComponent<UiParticles>();
        confetti.Box.Stretch();
        // Equal minimum and maximum leave no random size, and zero speed and gravity keep the
        // pieces from drifting off the title between the two frames.
        confetti.MinSize = confetti.MaxSize = 60f;
        confetti.MinSpeed = confetti.MaxSpeed = 0f;
        confetti.Gravity = 0f;
        confetti.Play();
        bool IsTitle(ScreenItem i) => ReferenceEquals(i.Source, title);

        var over = Check(IsTitle);
        // As first sibling the confetti is drawn before the title; only the order changes, the
        // pieces still share its pixels.
        confetti.Transform.SetSiblingIndex(0);
        var under = Check(IsTitle);

        Assert.StartsWith("covered x1", over.Report());
        Assert.True(over.MostCovered > LayoutCheck.MaxCovered);
        Assert.True(under.Clean, under.Report());
        Assert.Equal(0f, under.MostCovered);
    }

    [Fact]
    public void Measure_ShippedFont_TakesTheAtlasAdvancesAsTheWindowDoes()
    {
        // DejaVu Sans digits advance 1303 of 2384 units (ascent to descent) of the 64 px atlas: 34 px each, cut to whole pixels.
        Assert.Equal(new Vector2(4 * 34f, 64f), FontMeasure.Shared.Measure("1228", 64f));
        // Width follows the longest line, "1228", at half the atlas size: 4 * 34 / 2 = 68. Height
        // is two lines of 32.
        Assert.Equal(new Vector2(4 * 34f / 2f, 64f), FontMeasure.Shared.Measure("12\n1228", 32f));
    }
}
