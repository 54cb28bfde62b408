/*
 * Runs pointer and key scenarios through the static InputState and checks edges, levels, position,
 * delta and events within a frame and after EndFrame. The state is process-wide, so it is reset
 * before and after each test, and the "World" collection keeps these tests from running in
 * parallel with others in that collection.
 */
using System.Numerics;
using Tapforge.Engine.Input;

namespace Tapforge.Engine.Tests.Input;

[Collection("World")]
public sealed class InputStateTests : IDisposable
{
    /// <summary>
    /// xUnit calls the constructor before each test and Dispose after it, so a test starts from
    /// zero position with no keys held, and leaves nothing for the next class.
    /// </summary>
    public InputStateTests() => InputState.Reset();

    public void Dispose() => InputState.Reset();

    [Fact]
    public void PressAndReleaseWithinOneFrame_BothEdgesAndBothEventsAreSeen()
    {
        InputState.PressPointer(new Vector2(10, 20));
        InputState.ReleasePointer(new Vector2(12, 20));

        Assert.True(InputState.PointerDown);
        Assert.True(InputState.PointerUp);
        Assert.False(InputState.PointerHeld);
        Assert.Equal(new Vector2(12, 20), InputState.PointerPosition);
        // Reset put the pointer at zero, so the frame's delta equals the final position, although
        // press and release are only 2 apart.
        Assert.Equal(new Vector2(12, 20), InputState.PointerDelta);
        Assert.Equal(
            new[] { new InputEvent(InputEventKind.PointerDown, new Vector2(10, 20)), new InputEvent(InputEventKind.PointerUp, new Vector2(12, 20)) },
            InputState.Events);

        InputState.EndFrame();
        Assert.False(InputState.PointerDown);
        Assert.False(InputState.PointerUp);
        Assert.Empty(InputState.Events);
        Assert.Equal(Vector2.Zero, InputState.PointerDelta);
    }

    [Fact]
    public void KeyPressedAndReleasedWithinOneFrame_GetKeyDownAndUpAreBothTrue()
    {
        InputState.SetKey(Key.Space, true);
        InputState.SetKey(Key.Space, false);

        Assert.True(InputState.GetKeyDown(Key.Space));
        Assert.True(InputState.GetKeyUp(Key.Space));
        Assert.False(InputState.GetKey(Key.Space));

        // EndFrame drops the edges only; the key was already up before it.
        InputState.EndFrame();
        Assert.False(InputState.GetKeyDown(Key.Space));
        Assert.False(InputState.GetKeyUp(Key.Space));
    }

    [Fact]
    public void SetPointer_Levels_BecomeOnlyTheEventsThatChangeSomething()
    {
        InputState.SetPointer(false, new Vector2(5, 5)); // a move
        InputState.SetPointer(false, new Vector2(5, 5)); // nothing new
        InputState.SetPointer(true, new Vector2(6, 5)); // press there
        InputState.SetPointer(true, new Vector2(6, 5));
        // The release repeats the last position, so it adds PointerUp and no move.
        InputState.ReleasePointer(new Vector2(6, 5));
        InputState.ReleasePointer(new Vector2(6, 5)); // a second release says nothing
        InputState.SetKey(Key.A, false); // already up
        InputState.SetKey((Key)500, true); // no such key

        Assert.Equal(
            new[] { InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.PointerUp },
            InputState.Events.Select(e => e.Kind));
    }
}
