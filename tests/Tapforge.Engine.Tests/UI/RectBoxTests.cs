/*
 * Checks how anchors, pivot, offset and size delta resolve to a rectangle on screen, and how
 * writes to size or screen position are turned back into those layout values. Tests build their
 * boxes through one helper, under a canvas made afresh in the constructor, then compare screen
 * rectangles within a small tolerance. Layout values are in canvas units with y up, while screen
 * values are in pixels with y down from the top, so expected tops are written as screen height
 * minus a distance from the bottom.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Tests.UI;

[Collection("World")]
public sealed class RectBoxTests : EngineTestBase
{
    private readonly Canvas _canvas;

    public RectBoxTests()
    {
        _canvas = Canvas.Create("c");
    }

    /// <summary>
    /// Leaving out the parent hangs the box on the canvas, so its anchors are fractions of the
    /// whole screen; with a parent they are fractions of that parent's rectangle.
    /// </summary>
    private RectBox Box(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Transform? parent = null)
    {
        var b = RectBox.Create("b", parent ?? _canvas.Transform);
        b.AnchorMin = anchorMin;
        b.AnchorMax = anchorMax;
        b.Pivot = pivot;
        b.AnchoredPosition = pos;
        b.SizeDelta = sizeDelta;
        return b;
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // Centre anchor, centre pivot: a 100×50 box in the middle of the 720×1280 screen.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(310, 615, 100, 50) },
        // Bottom-left anchor and pivot, moved up-right by (10, 20): y up in layout, y down on screen.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(10, 1280 - 70, 100, 50) },
        // Top-right corner, pivot top right.
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 50), new Rect(620, 0, 100, 50) },
        // Stretched across the width at the top, 80 high, 10 in from each side.
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(-20, 80), new Rect(10, 0, 700, 80) },
        // Full stretch.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 720, 1280) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenRect_AtAnchors_IsWhereTheLayoutSays(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var b = Box(aMin, aMax, pivot, pos, size);

        AssertRect(expected, b.ScreenRect);
    }

    [Fact]
    public void ScreenRect_ScreenTwiceTheReference_ScalesTheLayout()
    {
        // The size is changed before the box is built and read, so the layout sees a factor of 2
        // from 1440 / 720 and 2560 / 1280.
        world.Host.ScreenSize = new Vector2(1440, 2560);
        var b = Box(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50));

        Assert.Equal(2f, _canvas.ScaleFactor, 4);
        // Offset (10, 20) doubles to (20, 40) and the height to 100, so the top lies 40 + 100 =
        // 140 pixels above the bottom edge.
        AssertRect(new Rect(20, 2560 - 140, 200, 100), b.ScreenRect);
    }

    [Fact]
    public void ScreenRect_ChildOfScaledRotatedParent_FollowsParent()
    {
        var parent = Box(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var child = Box(Vector2.One, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(20, 20), parent.Transform);
        // Without rotation the child sits on the parent's top-right corner.
        AssertRect(new Rect(460 - 10, 590 - 10, 20, 20), child.ScreenRect);

        parent.Rotation = 90f; // counter-clockwise: the top-right corner swings to the top-left
        parent.Scale = new Vector2(2f, 2f);

        var c = child.ScreenRect.Center;
        // Corner (100, 50) from the centre, doubled and turned 90° CCW: (−100, 200) in y-up units.
        Assert.Equal(360 - 100, c.X, 2);
        Assert.Equal(640 - 200, c.Y, 2);
        // The 20-unit child inherits the parent's scale of 2, and a quarter turn leaves a square's
        // bounds unchanged.
        Assert.Equal(40f, child.ScreenRect.Width, 2);
        Assert.True(child.ContainsScreenPoint(c));
        // This is where the child's centre was before the turn, so a stale transform would still
        // report a hit here.
        Assert.False(child.ContainsScreenPoint(new Vector2(460, 590)));
    }

    [Fact]
    public void SetScreenPosition_PutsThePivotThere()
    {
        // The parent is off centre: its bottom-left corner is at screen (260, 740). Reaching (100,
        // 200) therefore needs an offset of (-160, 540) from that corner, which a conversion
        // ignoring the parent would miss.
        var parent = Box(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 50), new(300, 300));
        var b = Box(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(40, 40), parent.Transform);

        b.SetScreenPosition(new Vector2(100, 200));

        Assert.Equal(100f, b.ScreenPosition.X, 2);
        Assert.Equal(200f, b.ScreenPosition.Y, 2);
    }

    [Fact]
    public void Size_SetOnStretchedBox_AdjustsSizeDelta()
    {
        var b = Box(Vector2.Zero, new(1f, 0f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        b.Size = new Vector2(700, 30);

        // The anchors already span 720 across, so a width of 700 needs a delta of -20; they
        // coincide vertically, so the delta there is the height itself.
        Assert.Equal(new Vector2(-20, 30), b.SizeDelta);
        AssertRect(new Rect(10, 1280 - 15, 700, 30), b.ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compares the four components separately because scaling and rotation leave float
        // rounding, and prints both rectangles on failure.
        Assert.True(float.Abs(expected.X - actual.X) < 0.01f && float.Abs(expected.Y - actual.Y) < 0.01f &&
                    float.Abs(expected.Width - actual.Width) < 0.01f && float.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
