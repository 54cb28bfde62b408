/*
 * Runs whole frames and checks which labels the spacing pass moves, hides or leaves alone. Each
 * test places labels whose screen rects overlap, calls Frame, then reads the results the pass
 * wrote to the labels, ScreenOffset and Crowded. Where the final rects matter, Drawn lays the
 * label out again with the same Measure function the host was given, so test and engine agree on
 * sizes.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Tests.Rendering;

/// <summary>How the render list keeps labels apart on screen after every LateUpdate (a 720 x 1280 screen, the main camera at the origin looking along +z).</summary>
[Collection("World")]
public sealed class LabelSpacingTests : EngineTestBase
{
    /// <summary>
    /// A text is 0.6 of its size wide per character and one size high. "10" at size 0.5 is 0.6 x
    /// 0.5 units, which at depth 10 (about 110.9 px a unit) covers about 66.5 x 55.4 px.
    /// </summary>
    private static readonly Func<string, float, Vector2> Measure = static (text, size) => new Vector2(text.Length * 0.6f * size, size);

    private readonly Camera _camera;

    public LabelSpacingTests()
    {
        // Must be set before the first Frame, since the pass measures text through the host.
        world.Host.MeasureText = Measure;
        _camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
    }

    private static TextLabel Label(string text, Vector3 at, int priority, Vector2 shift, bool hide = true)
    {
        var label = new SceneObject("Label " + text).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 0.5f;
        label.Billboard = true;
        label.Alignment = TextAlignment.LowerCenter;
        label.Transform.Position = at;
        // Opts the label in to spacing; without it the label is neither moved nor left out.
        label.KeepApart = true;
        label.LayoutPriority = priority;
        // Counted in the label's own drawn widths and heights, not in pixels: (1, 1) allows one
        // width sideways and one height up. Zero pins the label to its place.
        label.MaxShift = shift;
        label.HideWhenCrowded = hide;
        return label;
    }

    /// <summary>
    /// Fails for a label that was left out. This Place overload takes no offset but applies the
    /// label's ScreenOffset, which is why two labels on nearly one spot can come out apart here.
    /// </summary>
    private Rect Drawn(TextLabel label)
    {
        Assert.False(label.Crowded, label.Text + " was left out");
        Assert.True(LabelLayout.Place(label, _camera, LabelLayout.Block(label, Measure), out var p));
        return p.ScreenRect;
    }

    /// <summary>
    /// Rects that merely share an edge count as apart.
    /// </summary>
    private static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;

    private void Frame() => world.Tick(1f / 60f);

    [Fact]
    public void LateUpdate_TwoLabelsOnOneSpot_TheLowerPriorityOneWithNoRoomIsLeftOut()
    {
        var first = Label("10", new Vector3(0f, 0f, 10f), 5, Vector2.Zero);
        // 0.05 units is about 5.5 px at this depth, far less than a block's size, so the two
        // overlap and neither may move.
        var second = Label("12", new Vector3(0.05f, 0.05f, 10f), 1, Vector2.Zero);

        Frame();

        Assert.False(first.Crowded);
        Assert.Equal(Vector2.Zero, first.ScreenOffset);
        Assert.True(second.Crowded);
    }

    [Fact]
    public void LateUpdate_EqualPriorities_TheNearerKeepsItsPlace()
    {
        // Created first, so that winning by creation order would fail the test; only the smaller
        // depth can favour the other label.
        var far = Label("10", new Vector3(0.02f, 0.02f, 10.5f), 0, Vector2.Zero);
        var near = Label("12", new Vector3(0f, 0f, 10f), 0, Vector2.Zero);

        Frame();

        Assert.False(near.Crowded);
        Assert.True(far.Crowded);
    }

    [Fact]
    public void LateUpdate_RoomToMove_TheLowerOneShiftsWithinItsAllowanceAndBothShow()
    {
        var first = Label("10", new Vector3(0f, 0f, 10f), 5, Vector2.Zero);
        // Starts about 11 px right of and above the first. Clearing it takes about 55 px sideways
        // or 44 px up, both within one width (66.5 px) and one height (55.4 px).
        var second = Label("12", new Vector3(0.1f, 0.1f, 10f), 1, new Vector2(1f, 1f));

        Frame();

        var a = Drawn(first);
        var b = Drawn(second);
        Assert.True(Apart(a, b), a + " and " + b);
        // Screen y grows downwards, so a shift up is negative. The 0.01 px absorbs float rounding.
        Assert.True(float.Abs(second.ScreenOffset.X) <= b.Width + 0.01f && second.ScreenOffset.Y <= 0f && -second.ScreenOffset.Y <= b.Height + 0.01f);
    }

    [Fact]
    public void LateUpdate_MustShowWithNoRoomOfItsOwn_PushesTheOneInItsWayAside()
    {
        // The higher one may go aside; the one that must show may not move at all.
        var first = Label("10", new Vector3(0f, 0f, 10f), 5, new Vector2(1.5f, 0f));
        // With hide off it cannot be left out, and with no allowance it cannot move, so the higher
        // priority of the first label does not save it from giving way.
        var second = Label("12", new Vector3(0.05f, 0f, 10f), 1, Vector2.Zero, hide: false);

        Frame();

        Assert.NotEqual(Vector2.Zero, first.ScreenOffset);
        Assert.Equal(Vector2.Zero, second.ScreenOffset);
        Assert.True(Apart(Drawn(first), Drawn(second)));
    }

    [Fact]
    public void LateUpdate_ConflictGone_TheLabelGoesBackToItsOwnPlace()
    {
        var first = Label("10", new Vector3(0f, 0f, 10f), 5, Vector2.Zero);
        var second = Label("12", new Vector3(0.1f, 0.1f, 10f), 1, new Vector2(1f, 1f));
        Frame();
        // Makes sure there was a shift to undo; otherwise the zero checked below would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, second.ScreenOffset);

        first.Transform.Position = new Vector3(-3f, 0f, 10f);
        Frame();

        Assert.Equal(Vector2.Zero, second.ScreenOffset);
        Assert.False(second.Crowded);
    }

    [Fact]
    public void LateUpdate_UnderAHudText_TheLabelGivesWayToIt()
    {
        var canvas = Canvas.Create("HUD");
        var box = RectBox.Create("Caption", canvas.Transform);
        // Stretched over the canvas, so the caption lies across the middle of the screen where
        // both labels stand.
        box.Stretch();
        var caption = box.SceneObject.AddComponent<UiText>();
        caption.Text = "LEVEL 1";
        caption.FontSize = 60f;
        var label = Label("10", new Vector3(0f, 0f, 10f), 5, Vector2.Zero);
        var free = new SceneObject("Free").AddComponent<TextLabel>();
        free.Text = "7";
        free.Transform.Position = new Vector3(0f, 0f, 10f);

        Frame();

        Assert.True(label.Crowded);
        // A label that does not keep apart is never moved nor left out.
        Assert.False(free.Crowded);
        Assert.Equal(Vector2.Zero, free.ScreenOffset);
    }

    [Fact]
    public void LateUpdate_CrowdedLabels_AllocatesNothingOnceWarm()
    {
        // Columns are 0.3 units apart while a two-digit number is 0.6 wide, so neighbours collide
        // in every frame. The mix of three priorities and every fifth label having to show drives
        // the pass through its hiding, shifting and pushing cases.
        for (var i = 0; i < 40; i++) Label(i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3((i % 8) * 0.3f - 1f, (i / 8) * 0.2f, 10f + i * 0.1f), i % 3, new Vector2(0.5f, 0.5f), hide: i % 5 != 0);
        // Lets reused buffers grow to their final size and first-call costs pass before measuring.
        for (var i = 0; i < 10; i++) Frame();

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // exact zero expected.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
