/*
 * Checks the tutorial hand pointer by building it on a canvas, feeding it pointer states and
 * ticking the world frame by frame. Most tests get the piece from Pointer, which also runs one
 * idle frame, then call Frames to press, drag or release, and read the result through Shown and
 * Near. Time is counted in frames, about sixty to the second, so adding or removing a Frames call
 * shifts the later checks on the mark's pop, hold and fade.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Content;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The tutorial hand pointer on a real canvas, driven through the input model on the fixed clock.</summary>
[Collection("World")]
public sealed class HandPointerTests : GameTestBase
{
    private static readonly Vector2 A = new(200f, 300f);
    private static readonly Vector2 B = new(500f, 900f);

    private HandPointer Pointer(bool editorOnly = false, bool showAlways = false)
    {
        var canvas = Canvas.Create("Canvas");
        // The piece as the prototypes' content file has it, with the test's settings before it wakes.
        var template = GameContent.InUse().BuildTemplate("prototypes/HandPointer", world)!;
        // Between BeginBuild and EndBuild the new piece does not wake, so both flags are already
        // set when its own code first runs.
        world.BeginBuild();
        HandPointer p;
        try
        {
            p = world.Instantiate(template.GetComponent<HandPointer>()!, canvas.Transform);
            p.editorOnly = editorOnly;
            p.showAlways = showAlways;
        }
        finally
        {
            // In a finally, so that a failed Instantiate does not leave the world in its building
            // state.
            world.EndBuild();
        }
        // One idle frame lets the piece start before any press; the frame counts in the tests
        // begin after it.
        Frames(1, false, Vector2.Zero);
        return p;
    }

    /// <summary><paramref name="n"/> frames with the pointer held or not at a point.</summary>
    private void Frames(int n, bool held, Vector2 at)
    {
        for (var i = 0; i < n; i++)
        {
            // The input is set before the tick so that this same frame sees it; a press is a held
            // frame that follows one not held.
            world.Input.SetPointer(held, at);
            world.Tick(Frame);
        }
    }

    /// <summary>
    /// A null image counts as not shown, and so does one whose parent is switched off, even if its
    /// own flag is on.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, "expected " + expected + ", got " + actual);

    [Fact]
    public void Start_Defaults_SwitchTheIndicatorOffAndShowNothing()
    {
        var p = Pointer(editorOnly: true);
        // Held frames, so the test shows that even a press brings up neither image.
        Frames(5, true, A);

        Assert.False(p.SceneObject.ActiveSelf);
        Assert.False(Shown(p.handImg));
        Assert.False(Shown(p.pointImg));
    }

    [Fact]
    public void Press_DragAndRelease_HandFollowsTheFingerAndTheMarkStaysWhereItCameDown()
    {
        var p = Pointer();
        Assert.False(Shown(p.handImg));

        Frames(1, true, A);
        Assert.True(p.isClicked);
        Assert.True(Shown(p.handImg));
        Assert.True(Shown(p.pointImg));
        Near(A, p.GetComponent<RectBox>()!.ScreenPosition);
        Near(A, p.pointImg!.Box.ScreenPosition);

        // Ten steps of (30, 60) from A; the last has i / 10f equal to 1 and lands on B.
        for (var i = 1; i <= 10; i++) Frames(1, true, Vector2.Lerp(A, B, i / 10f));
        Near(B, p.GetComponent<RectBox>()!.ScreenPosition);
        Near(A, p.pointImg.Box.ScreenPosition);

        Frames(1, false, B);
        Assert.False(p.isClicked);
        Assert.False(Shown(p.handImg));
        Near(A, p.pointImg.Box.ScreenPosition);
    }

    [Fact]
    public void Press_AfterAnEarlierDrag_LeavesTheMarkAtTheNewPressNotWhereTheDragEnded()
    {
        var p = Pointer();
        Frames(3, true, A);
        Frames(1, false, A);

        // The released frame before this makes it a new press rather than a continued drag.
        Frames(1, true, B);

        Near(B, p.pointImg!.Box.ScreenPosition);
    }

    [Fact]
    public void Press_TapMark_PopsInAQuarterSecondHoldsAQuarterAndFadesOverHalf()
    {
        var p = Pointer();
        Frames(1, true, A);
        Frames(1, false, A);
        var mark = p.pointImg!;
        // The press frame has already stepped its tweens once: the pop starts from half size and half opacity.
        Assert.InRange(mark.Box.Scale.X, 0.5f, 0.75f);
        Assert.InRange(mark.Alpha, 0.5f, 0.75f);

        Frames(14, false, A); // 0.27 s after the press
        Assert.Equal(1f, mark.Box.Scale.X, 3);
        Assert.Equal(1f, mark.Alpha, 3);

        // 1 + 1 + 14 + 13 = 29 frames since the press, just short of the half second at which the
        // fade begins.
        Frames(13, false, A); // 0.48 s: still held
        Assert.Equal(1f, mark.Alpha, 3);

        Frames(15, false, A); // 0.73 s: fading
        Assert.InRange(mark.Alpha, 0.05f, 0.95f);
        Assert.True(Shown(mark));

        Frames(18, false, A); // 1.02 s: gone
        Assert.False(Shown(mark));
    }

    [Fact]
    public void Press_WhileTheLastMarkFades_FinishesItAndPopsANewMarkForItsFullSecond()
    {
        var p = Pointer();
        Frames(1, true, A);
        Frames(1, false, A);
        Frames(40, false, A); // the first mark is fading

        // 42 frames, or 0.7 s, after the first press, so the first mark's fade is still running
        // and would end about 0.3 s into the second mark's life.
        Frames(1, true, B);
        Frames(1, false, B);
        var mark = p.pointImg!;
        Near(B, mark.Box.ScreenPosition);
        Assert.InRange(mark.Box.Scale.X, 0.5f, 0.75f);

        Frames(50, false, B); // 0.87 s after the second press: the old fade must not have hidden it
        Assert.True(Shown(mark));
        Frames(12, false, B);
        Assert.False(Shown(mark));
    }

    [Fact]
    public void Press_DuringTheFirstMarksPop_StillPopsTheNewOneFromHalfSize()
    {
        var p = Pointer();
        Frames(1, true, A);
        Frames(3, false, A);

        // Only four frames into the first pop, which takes about fifteen, so the new press
        // interrupts a mark that is still growing.
        Frames(1, true, B);

        var mark = p.pointImg!;
        Assert.InRange(mark.Box.Scale.X, 0.5f, 0.75f);
        Frames(40, false, B);
        Assert.True(Shown(mark));
    }

    [Fact]
    public void ShowAlways_NoPress_HandShowsAndFollowsThePointer()
    {
        var p = Pointer(showAlways: true);

        Frames(1, false, B);

        Assert.True(Shown(p.handImg));
        Near(B, p.GetComponent<RectBox>()!.ScreenPosition);
        Assert.False(Shown(p.pointImg));
    }

    [Fact]
    public void Start_WithoutItsTwoImages_LogsAndStaysOff()
    {
        var canvas = Canvas.Create("Canvas");
        var o = RectBox.Create("Bare", canvas.Transform).SceneObject;
        var p = o.AddComponent<HandPointer>();
        // Set before the first tick. Left on, this flag could switch the object off by itself, and
        // the check on ActiveSelf would not show that the missing images did it.
        p.editorOnly = false;

        Frames(2, true, A);

        Assert.False(o.ActiveSelf);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("HandPointer on Bare", StringComparison.Ordinal));
    }
}
