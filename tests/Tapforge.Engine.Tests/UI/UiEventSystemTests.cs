/*
 * Drives the UI event system with simulated pointer input and checks which element is hit and
 * which events reach its handlers. Most tests build images on a canvas, attach a trigger or button
 * that records what it receives, play presses and releases, and compare the record. A gesture
 * belongs to the element that took the press until the release, unless it is handed over. Several
 * tests queue more than one pointer change before a single tick, to show that changes are handled
 * in order and not collapsed into the last state. Image positions are measured from the parent's
 * bottom left with y up, but pointer positions are screen pixels with y down.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using static Tapforge.Engine.Tests.UI.UiFixture;

namespace Tapforge.Engine.Tests.UI;

[Collection("World")]
public sealed class UiEventSystemTests : EngineTestBase
{
    public UiEventSystemTests()
    {
        // The result is dropped: the call is made for its effect on the world, ahead of the tests
        // that only feed input and tick.
        UiEventSystem.Of(world);
    }

    [Fact]
    public void Raycast_OverlappingElements_LaterSiblingAndHigherCanvasWin()
    {
        var low = Canvas.Create("low", 0);
        var below = Image(low.Transform, "below", 360, 640, 400, 400);
        var above = Image(low.Transform, "above", 360, 640, 200, 200);
        var centre = new Vector2(360, 640);

        Assert.Same(above, UiEventSystem.Of(world).Raycast(centre));
        // At x = 510 the point is outside the upper image, which ends at 460, but inside the lower
        // one, which ends at 560.
        Assert.Same(below, UiEventSystem.Of(world).Raycast(new Vector2(360 + 150, 640)));

        var high = Canvas.Create("high", 5);
        // This image has zero alpha and still wins the raycast, so being invisible does not stop
        // an element from catching touches.
        var top = FullScreen(high.Transform, "touch");
        Assert.Same(top, UiEventSystem.Of(world).Raycast(centre));

        // Dropping the order below the other canvas's 0 must affect the very next raycast, with no
        // tick in between.
        high.SortOrder = -1;
        Assert.Same(above, UiEventSystem.Of(world).Raycast(centre));
    }

    [Fact]
    public void Raycast_ChildDrawnOverParent_NonTargetsAndHiddenCanvasesIgnored()
    {
        var canvas = Canvas.Create("c");
        var parent = Image(canvas.Transform, "panel", 360, 640, 600, 600);
        // Offset (300, 300) is the middle of the 600-unit panel, so the child also sits at the
        // screen centre.
        var child = Image(parent.Transform, "child", 300, 300, 100, 100);
        var sys = UiEventSystem.Of(world);
        var centre = new Vector2(360, 640);

        Assert.Same(child, sys.Raycast(centre));
        // An element that is not a target lets the ray through to what lies beneath instead of
        // blocking it.
        child.RaycastTarget = false;
        Assert.Same(parent, sys.Raycast(centre));

        canvas.SceneObject.SetActive(false);
        Assert.Null(sys.Raycast(centre));
        // Reactivated first, so that the next null result can only come from disabling the canvas
        // component.
        canvas.SceneObject.SetActive(true);
        canvas.Enabled = false;
        Assert.Null(sys.Raycast(centre));
    }

    [Fact]
    public void HandOver_DuringThePress_TheNewTargetGetsTheDownThenTheDragsAndTheUp()
    {
        var canvas = Canvas.Create("c");
        var start = Image(canvas.Transform, "start", 360, 640, 720, 1280);
        // The stick covers screen y 980 to 1180, and the gesture below stays at y 900. The pointer
        // is never over the stick, so what it receives comes from the hand-over and not from a
        // raycast.
        var stick = Image(canvas.Transform, "stick", 360, 200, 200, 200);
        var sys = UiEventSystem.Of(world);
        var log = new List<string>();
        var startTrigger = start.SceneObject.AddComponent<EventTrigger>();
        startTrigger.Add(PointerEventKind.PointerDown, e =>
        {
            // Called from inside the down handler and before the old target is deactivated, while
            // the press is still under way.
            log.Add("start down");
            // The start screen goes, and its finger goes on to the stick.
            sys.HandOver(stick.SceneObject);
            start.SceneObject.SetActive(false);
        });
        startTrigger.Add(PointerEventKind.PointerUp, _ => log.Add("start up"));
        var stickTrigger = stick.SceneObject.AddComponent<EventTrigger>();
        stickTrigger.Add(PointerEventKind.PointerDown, e => log.Add("stick down " + e.Position.X));
        stickTrigger.Add(PointerEventKind.Drag, e => log.Add("stick drag " + e.Position.X));
        stickTrigger.Add(PointerEventKind.PointerUp, _ => log.Add("stick up"));

        Frame(world, true, new Vector2(360, 900));
        Frame(world, true, new Vector2(420, 900));
        Frame(world, false, new Vector2(420, 900));

        // The stick's down carries the original press position, 360, and the drag comes with the
        // next frame. No "start up" appears, because the old target has given up the press.
        Assert.Equal(new[] { "start down", "stick down 360", "stick drag 420", "stick up" }, log);
        Assert.Null(sys.PressTarget);
    }

    [Fact]
    public void HandOver_NoPressUnderWay_DoesNothing()
    {
        var canvas = Canvas.Create("c");
        var stick = Image(canvas.Transform, "stick", 360, 200, 200, 200);
        var downs = 0;
        stick.SceneObject.AddComponent<EventTrigger>().Add(PointerEventKind.PointerDown, _ => downs++);

        UiEventSystem.Of(world).HandOver(stick.SceneObject);
        // The tick gives a wrongly remembered hand-over the chance to show up as a down event.
        world.Tick(1f / 60f);

        Assert.Equal(0, downs);
        Assert.Null(UiEventSystem.Of(world).PressTarget);
    }

    [Fact]
    public void EventTrigger_DownDragUp_AllGoToTheElementPressed()
    {
        var canvas = Canvas.Create("c");
        var area = Image(canvas.Transform, "area", 360, 640, 200, 200);
        // Its centre is at screen (100, 1180), exactly where the pointer is later released, so a
        // release sent by position would log "other up".
        var other = Image(canvas.Transform, "other", 100, 100, 100, 100);
        var log = new List<string>();
        var trigger = area.SceneObject.AddComponent<EventTrigger>();
        trigger.Add(PointerEventKind.PointerDown, e => log.Add("down " + e.Position));
        trigger.Add(PointerEventKind.Drag, e => log.Add("drag " + e.Delta));
        trigger.Add(PointerEventKind.PointerUp, e => log.Add("up " + e.Position));
        var otherTrigger = other.SceneObject.AddComponent<EventTrigger>();
        otherTrigger.Add(PointerEventKind.PointerUp, _ => log.Add("other up"));

        Frame(world, true, new Vector2(360, 640));
        Frame(world, true, new Vector2(360, 640)); // no movement, no drag
        Frame(world, true, new Vector2(400, 700));
        // Dragged off the element and over another one: still ours.
        Frame(world, true, new Vector2(100, 1180));
        Frame(world, false, new Vector2(100, 1180));

        // Deltas are steps from the previous pointer position, not from the press: 400 - 360 = 40
        // and 700 - 640 = 60, then 100 - 400 = -300 and 1180 - 700 = 480.
        Assert.Equal(new[] { "down <360, 640>", "drag <40, 60>", "drag <-300, 480>", "up <100, 1180>" }, log);
    }

    [Fact]
    public void EventTrigger_AddTwiceForOneKind_OneEntryListenersInOrder()
    {
        var canvas = Canvas.Create("c");
        var touch = FullScreen(canvas.Transform, "touch");
        var trigger = touch.SceneObject.AddComponent<EventTrigger>();
        var log = new List<int>();

        trigger.Add(PointerEventKind.PointerDown, _ => log.Add(1));
        trigger.Add(PointerEventKind.PointerDown, _ => log.Add(2));
        Tap(world, new Vector2(10, 10));

        // A second listener for the same kind joins the existing entry, which is also what keeps
        // the calls in the order they were added.
        Assert.Single(trigger.Entries);
        Assert.Equal(new[] { 1, 2 }, log);
    }

    [Fact]
    public void Button_TapInsideThenOutside_ClicksOnce()
    {
        var canvas = Canvas.Create("c");
        var button = Image(canvas.Transform, "button", 360, 100, 200, 100).SceneObject.AddComponent<UiButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button is 100 units above the bottom, so its centre is at screen y 1180; the later
        // tap at y 640 misses it.
        Tap(world, new Vector2(360, 1280 - 100));
        Assert.Equal(1, clicks);
        Tap(world, new Vector2(360, 640));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_ReleasedElsewhereOrNotInteractable_DoesNotClick()
    {
        var canvas = Canvas.Create("c");
        var button = Image(canvas.Transform, "button", 360, 640, 200, 100).SceneObject.AddComponent<UiButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Frame(world, true, new Vector2(360, 640));
        // Pressed is true as soon as the down arrives, before it is known whether the release will
        // count as a click.
        Assert.True(button.Pressed);
        Frame(world, true, new Vector2(10, 10));
        Frame(world, false, new Vector2(10, 10));
        Assert.Equal(0, clicks);
        // The release must clear the pressed state even though it landed outside and made no
        // click.
        Assert.False(button.Pressed);

        button.Interactable = false;
        Tap(world, new Vector2(360, 640));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TapWithinOneFrame_DeliversDownThenUp()
    {
        var canvas = Canvas.Create("c");
        var trigger = FullScreen(canvas.Transform, "touch").SceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.Add(PointerEventKind.PointerDown, _ => log.Add("down"));
        trigger.Add(PointerEventKind.PointerUp, _ => log.Add("up"));

        world.Input.SetPointer(true, new Vector2(50, 50));
        // The press is already over when the tick runs. Looking only at the latest state would
        // show a pointer that is up and lose the tap.
        world.Input.SetPointer(false, new Vector2(50, 50));
        world.Tick(1f / 60f);

        Assert.Equal(new[] { "down", "up" }, log);
        Assert.Null(UiEventSystem.Of(world).PressTarget);
    }

    [Fact]
    public void TwoTapsWithinOneFrame_ClickBothButtonsInOrder()
    {
        var canvas = Canvas.Create("c");
        var left = Image(canvas.Transform, "left", 200, 640, 200, 100).SceneObject.AddComponent<UiButton>();
        var right = Image(canvas.Transform, "right", 520, 640, 200, 100).SceneObject.AddComponent<UiButton>();
        var clicks = new List<string>();
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));

        // Each press has to be hit-tested at its own position: the left button covers x 100 to 300
        // and the right one 420 to 620.
        world.Input.PressPointer(new Vector2(200, 640));
        world.Input.ReleasePointer(new Vector2(200, 640));
        world.Input.PressPointer(new Vector2(520, 640));
        world.Input.ReleasePointer(new Vector2(520, 640));
        world.Tick(1f / 60f);

        Assert.Equal(new[] { "left", "right" }, clicks);
        // Both releases were delivered within the tick, so neither button is left stuck down.
        Assert.False(left.Pressed);
        Assert.False(right.Pressed);
    }

    [Fact]
    public void TapThenMoveWithinOneFrame_ClicksWhereTheTapWas()
    {
        var canvas = Canvas.Create("c");
        var button = Image(canvas.Transform, "button", 360, 640, 200, 100).SceneObject.AddComponent<UiButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        world.Input.PressPointer(new Vector2(360, 640));
        world.Input.ReleasePointer(new Vector2(360, 640));
        world.Input.MovePointer(new Vector2(20, 20)); // a touchpad tap, then the hand moves on before the frame
        world.Tick(1f / 60f);

        Assert.Equal(1, clicks);
        // Hover follows the final position (20, 20), which is off the button, while the click used
        // the position stored with the tap.
        Assert.False(UiEventSystem.Of(world).IsPointerOverUi);
    }

    [Fact]
    public void DragsWithinOneFrame_EachGoesWithItsOwnStep()
    {
        var canvas = Canvas.Create("c");
        var trigger = FullScreen(canvas.Transform, "touch").SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(PointerEventKind.PointerDown, d => seen.Add("down@" + d.Position.X));
        trigger.Add(PointerEventKind.Drag, d => seen.Add("drag@" + d.Position.X + "+" + d.Delta.X));
        trigger.Add(PointerEventKind.PointerUp, d => seen.Add("up@" + d.Position.X));

        Frame(world, true, new Vector2(100, 100));
        world.Input.MovePointer(new Vector2(110, 100));
        world.Input.MovePointer(new Vector2(130, 100));
        world.Input.ReleasePointer(new Vector2(130, 100));
        world.Tick(1f / 60f);

        // The two moves stay separate, 110 - 100 = 10 and 130 - 110 = 20, rather than merging into
        // one drag of 30. The release at 130 adds no drag, since the pointer did not move again.
        Assert.Equal(new[] { "down@100", "drag@110+10", "drag@130+20", "up@130" }, seen);
    }

    [Fact]
    public void Press_OnChildWithoutHandler_GoesToNearestParentHandler()
    {
        var canvas = Canvas.Create("c");
        var panel = Image(canvas.Transform, "panel", 360, 640, 400, 400);
        var trigger = panel.SceneObject.AddComponent<EventTrigger>();
        // The icon lies at the panel's middle and takes the raycast, but has no handler of its
        // own, so the press must climb to the panel.
        Image(panel.Transform, "icon", 200, 200, 50, 50);
        var downs = 0;
        trigger.Add(PointerEventKind.PointerDown, _ => downs++);

        Tap(world, new Vector2(360, 640));

        Assert.Equal(1, downs);
    }

    [Fact]
    public void FailingListener_IsLoggedAndTheOthersStillRun()
    {
        var canvas = Canvas.Create("c");
        var trigger = FullScreen(canvas.Transform, "touch").SceneObject.AddComponent<EventTrigger>();
        var ran = false;
        // Added first, so the second listener runs only if the exception is caught for each
        // listener and does not abort the list or escape the tick.
        trigger.Add(PointerEventKind.PointerDown, _ => throw new InvalidOperationException("boom"));
        trigger.Add(PointerEventKind.PointerDown, _ => ran = true);

        Tap(world, new Vector2(5, 5));

        Assert.True(ran);
    }

    [Fact]
    public void EarlyUpdate_SteadyDrag_AllocatesNothing()
    {
        var canvas = Canvas.Create("c");
        Image(canvas.Transform, "a", 360, 640, 300, 300);
        var stick = Image(canvas.Transform, "stick", 360, 640, 200, 200).SceneObject.AddComponent<Joystick>();
        var sys = UiEventSystem.Of(world);
        world.Input.SetPointer(true, new Vector2(360, 640));
        // The system is stepped directly, followed by the input's own end of frame, instead of
        // through a full world tick. Allocations by other parts of the world therefore stay out of
        // the measurement.
        sys.EarlyUpdate();
        world.Input.EndFrame();
        // Warm-up drags let one-time costs, such as compiling methods and growing buffers, happen
        // before counting starts.
        for (var i = 0; i < 5; i++)
        {
            world.Input.SetPointer(true, new Vector2(360 + i, 640));
            sys.EarlyUpdate();
            world.Input.EndFrame();
        }

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // x runs from 300 to 349 and jumps back, so the pointer moves on each pass and real
            // drags are measured.
            world.Input.SetPointer(true, new Vector2(300 + i % 50, 640));
            sys.EarlyUpdate();
            world.Input.EndFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes would mean little if the joystick had not been
        // holding the press.
        Assert.True(stick.IsHeld);
    }
}
