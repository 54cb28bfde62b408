/*
 * Checks InputModel by feeding it raw pointer and key changes and then reading back the edge
 * flags, levels, position, delta and event list of the current frame. Edges and events pile up
 * until EndFrame clears them, so assertions about a frame must come before that call. xUnit builds
 * a new instance of the class for each test, which gives each one an unused model.
 */
using System.Numerics;
using Tapforge.Engine.Input;

namespace Tapforge.Engine.Tests.Input;

public sealed class InputModelTests
{
    private readonly InputModel _input = new();

    [Fact]
    public void PressAndReleaseWithinOneFrame_BothEdgesAndBothEventsAreSeen()
    {
        _input.PressPointer(new Vector2(10, 20));
        _input.ReleasePointer(new Vector2(12, 20));

        Assert.True(_input.PointerDown);
        Assert.True(_input.PointerUp);
        Assert.False(_input.PointerHeld);
        Assert.Equal(new Vector2(12, 20), _input.PointerPosition);
        // The delta runs from where the pointer stood before the frame, here zero, not from the
        // press, which would give (2, 0).
        Assert.Equal(new Vector2(12, 20), _input.PointerDelta);
        Assert.Equal(
            new[] { new InputEvent(InputEventKind.PointerDown, new Vector2(10, 20)), new InputEvent(InputEventKind.PointerUp, new Vector2(12, 20)) },
            _input.Events);

        _input.EndFrame();
        Assert.False(_input.PointerDown);
        Assert.False(_input.PointerUp);
        Assert.Empty(_input.Events);
        Assert.Equal(Vector2.Zero, _input.PointerDelta);
    }

    [Fact]
    public void KeyPressedAndReleasedWithinOneFrame_GetKeyDownAndUpAreBothTrue()
    {
        _input.SetKey(Key.Space, true);
        _input.SetKey(Key.Space, false);

        Assert.True(_input.GetKeyDown(Key.Space));
        Assert.True(_input.GetKeyUp(Key.Space));
        Assert.False(_input.GetKey(Key.Space));

        _input.EndFrame();
        Assert.False(_input.GetKeyDown(Key.Space));
        Assert.False(_input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void SetPointer_Levels_BecomeOnlyTheEventsThatChangeSomething()
    {
        _input.SetPointer(false, new Vector2(5, 5)); // a move
        _input.SetPointer(false, new Vector2(5, 5)); // nothing new
        // Pressing at a new place gives one PointerDown and no PointerMove of its own.
        _input.SetPointer(true, new Vector2(6, 5)); // press there
        _input.SetPointer(true, new Vector2(6, 5));
        _input.ReleasePointer(new Vector2(6, 5));
        _input.ReleasePointer(new Vector2(6, 5)); // a second release says nothing
        _input.SetKey(Key.A, false); // already up
        // A key value outside the known range must be ignored without throwing.
        _input.SetKey((Key)500, true); // no such key

        Assert.Equal(
            new[] { InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.PointerUp },
            _input.Events.Select(e => e.Kind));
    }
}
