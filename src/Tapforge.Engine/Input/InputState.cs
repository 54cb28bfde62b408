using System.Numerics;

namespace Tapforge.Engine.Input;

/// <summary>
/// The input model: a stream of input events (pointer down, move, up; key down, up) that the host
/// (window backend, scripted input of tests, the built-in player, a replay) feeds before each frame,
/// and the state they leave. Every event of a frame is kept in order in <see cref="Events"/>, so a
/// press and a release that both fall in one frame are both seen: <see cref="PointerDown"/> and
/// <see cref="PointerUp"/> are then both true while <see cref="PointerHeld"/> is false. Edges hold
/// for that one frame. Screen positions are pixels with the origin at the top left, y down, on the
/// screen of <see cref="Scene.WorldHost.ScreenSize"/>.
/// </summary>
public static class InputState
{
    /// <summary>Keys are tracked by value from 1 to KeyCount - 1; <see cref="Key.None"/> and anything past are dropped.</summary>
    public const int KeyCount = 128;

    private static readonly bool[] KeysHeld = new bool[KeyCount];
    private static readonly bool[] KeysPressed = new bool[KeyCount];
    private static readonly bool[] KeysReleased = new bool[KeyCount];
    // Sized for a busy frame; a flood only grows it once.
    private static readonly List<InputEvent> FrameEvents = new(64);
    private static bool _pointerHeld;
    private static bool _pointerWasHeld;
    private static bool _pointerDownLatched;
    private static bool _pointerUpLatched;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// While set (the game is paused), the game's queries answer as if no finger or key were down
    /// and nothing had happened: no edges, nothing held. <see cref="Events"/> still lists every
    /// event, so the UI (the pause screen itself), a session recorder and whoever set the flag see them.
    /// </summary>
    public static bool Withheld { get; set; }

    /// <summary>Movement of the pointer since the last frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the pointer is down after this frame's events.</summary>
    public static bool PointerHeld => _pointerHeld && !Withheld;

    /// <summary>Whether the pointer is down, withheld or not: the UI's own reading.</summary>
    internal static bool PointerHeldNow => _pointerHeld;

    /// <summary>A press happened this frame (it may also have been released in it).</summary>
    public static bool PointerDown => _pointerDownLatched && !Withheld;

    /// <summary>A release happened this frame.</summary>
    public static bool PointerUp => _pointerUpLatched && !Withheld;

    /// <summary>True when the pointer was held at the end of the last frame.</summary>
    public static bool PointerWasHeld => _pointerWasHeld;

    /// <summary>This frame's events so far, in the order they arrived.</summary>
    public static IReadOnlyList<InputEvent> Events => FrameEvents;

    /// <summary>
    /// Takes one event. A press while the pointer is down, or a release while it is up, says
    /// nothing new and is dropped (a touch and a mouse may both report the same finger); so is a
    /// move to where the pointer already is.
    /// </summary>
    public static void Push(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (_pointerHeld) return;
                MoveTo(e.Position);
                _pointerHeld = true;
                _pointerDownLatched = true;
                break;
            case InputEventKind.PointerUp:
                if (!_pointerHeld) return;
                MoveTo(e.Position);
                _pointerHeld = false;
                _pointerUpLatched = true;
                break;
            case InputEventKind.PointerMove:
                if (e.Position == PointerPosition) return;
                MoveTo(e.Position);
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                var k = (int)e.Key;
                if (k <= 0 || k >= KeyCount) return;
                var down = e.Kind == InputEventKind.KeyDown;
                if (KeysHeld[k] == down) return;
                KeysHeld[k] = down;
                if (down) KeysPressed[k] = true;
                else KeysReleased[k] = true;
                break;
            default:
                return;
        }
        FrameEvents.Add(e);
    }

    public static void PressPointer(Vector2 at) => Push(new InputEvent(InputEventKind.PointerDown, at));

    public static void MovePointer(Vector2 to) => Push(new InputEvent(InputEventKind.PointerMove, to));

    public static void ReleasePointer(Vector2 at) => Push(new InputEvent(InputEventKind.PointerUp, at));

    /// <summary>
    /// Feeds the pointer as a level: where it is and whether it is down. Becomes the events that
    /// say so (a move, then a press or a release when the held state changes).
    /// </summary>
    public static void SetPointer(bool held, Vector2 position)
    {
        if (held == _pointerHeld)
        {
            MovePointer(position);
            return;
        }
        if (held) PressPointer(position);
        else ReleasePointer(position);
    }

    /// <summary>Feeds a key as a level; becomes a key-down or key-up event when it changes.</summary>
    public static void SetKey(Key key, bool held) =>
        Push(new InputEvent(held ? InputEventKind.KeyDown : InputEventKind.KeyUp, PointerPosition, key));

    public static bool GetKey(Key key) => !Withheld && Valid(key) && KeysHeld[(int)key];

    /// <summary>The key went down this frame (it may be up again already).</summary>
    public static bool GetKeyDown(Key key) => !Withheld && Valid(key) && KeysPressed[(int)key];

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => !Withheld && Valid(key) && KeysReleased[(int)key];

    /// <summary>Called by the world at the end of every frame: this frame's events and edges are spent.</summary>
    public static void EndFrame()
    {
        FrameEvents.Clear();
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        _pointerWasHeld = _pointerHeld;
        _pointerDownLatched = false;
        _pointerUpLatched = false;
        PointerDelta = Vector2.Zero;
    }

    public static void Reset()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        FrameEvents.Clear();
        Withheld = false;
        _pointerHeld = _pointerWasHeld = _pointerDownLatched = _pointerUpLatched = false;
        PointerPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
    }

    private static void MoveTo(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    private static bool Valid(Key key) => (int)key > 0 && (int)key < KeyCount;
}
