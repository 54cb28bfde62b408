using System.Numerics;

namespace Tapforge.Engine.Input;

/// <summary>
/// One world's input model (<see cref="Scene.World.Input"/>): a stream of input events (pointer
/// down, move, up; key down, up) that the host (window backend, scripted input of tests, the
/// built-in player, a replay) feeds into that world before each frame, and the state they leave.
/// Whatever the feeding call, every event enters through <see cref="Push"/>; component code reads
/// the current world's input through <see cref="InputState"/>. Every event of a frame is kept in order in <see cref="Events"/>, so a
/// press and a release that both fall in one frame are both seen: <see cref="PointerDown"/> and
/// <see cref="PointerUp"/> are then both true while <see cref="PointerHeld"/> is false. Edges hold
/// for that one frame. Screen positions are pixels with the origin at the top left, y down, on the
/// screen of <see cref="Scene.WorldHost.ScreenSize"/>.
/// </summary>
public sealed class InputModel
{
    /// <summary>Keys are tracked by value from 1 to KeyCount - 1; <see cref="Key.None"/> and anything past are dropped.</summary>
    public const int KeyCount = 128;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];
    // Sized for a busy frame; a flood only grows it once.
    private readonly List<InputEvent> _frameEvents = new(64);
    private bool _pointerHeld;
    private bool _pointerWasHeld;
    private bool _pointerDownLatched;
    private bool _pointerUpLatched;

    /// <summary>Where the pointer is, after this frame's events.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// While set (the game is paused), the game's queries answer as if no finger or key were down
    /// and nothing had happened: no edges, nothing held. <see cref="Events"/> still lists every
    /// event, so the UI (the pause screen itself), a session recorder and whoever set the flag see them.
    /// </summary>
    public bool Withheld { get; set; }

    /// <summary>Movement of the pointer since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the pointer is down after this frame's events.</summary>
    public bool PointerHeld => _pointerHeld && !Withheld;

    /// <summary>Whether the pointer is down, withheld or not: the UI's own reading.</summary>
    internal bool PointerHeldNow => _pointerHeld;

    /// <summary>A press happened this frame (it may also have been released in it).</summary>
    public bool PointerDown => _pointerDownLatched && !Withheld;

    /// <summary>A release happened this frame.</summary>
    public bool PointerUp => _pointerUpLatched && !Withheld;

    /// <summary>True when the pointer was held at the end of the last frame.</summary>
    public bool PointerWasHeld => _pointerWasHeld;

    /// <summary>This frame's events so far, in the order they arrived.</summary>
    public IReadOnlyList<InputEvent> Events => _frameEvents;

    /// <summary>
    /// Takes one event. A press while the pointer is down, or a release while it is up, says
    /// nothing new and is dropped (a touch and a mouse may both report the same finger); so is a
    /// move to where the pointer already is.
    /// </summary>
    public void Push(InputEvent e)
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
                if (_keysHeld[k] == down) return;
                _keysHeld[k] = down;
                if (down) _keysPressed[k] = true;
                else _keysReleased[k] = true;
                break;
            default:
                return;
        }
        _frameEvents.Add(e);
    }

    public void PressPointer(Vector2 at) => Push(new InputEvent(InputEventKind.PointerDown, at));

    public void MovePointer(Vector2 to) => Push(new InputEvent(InputEventKind.PointerMove, to));

    public void ReleasePointer(Vector2 at) => Push(new InputEvent(InputEventKind.PointerUp, at));

    /// <summary>
    /// Feeds the pointer as a level: where it is and whether it is down. Becomes the events that
    /// say so (a move, then a press or a release when the held state changes).
    /// </summary>
    public void SetPointer(bool held, Vector2 position)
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
    public void SetKey(Key key, bool held) =>
        Push(new InputEvent(held ? InputEventKind.KeyDown : InputEventKind.KeyUp, PointerPosition, key));

    /// <summary>Whether the key is down after this frame's events.</summary>
    public bool GetKey(Key key) => !Withheld && Valid(key) && _keysHeld[(int)key];

    /// <summary>The key went down this frame (it may be up again already).</summary>
    public bool GetKeyDown(Key key) => !Withheld && Valid(key) && _keysPressed[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => !Withheld && Valid(key) && _keysReleased[(int)key];

    /// <summary>Called by the world at the end of every frame: this frame's events and edges are spent.</summary>
    internal void EndFrame()
    {
        _frameEvents.Clear();
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        _pointerWasHeld = _pointerHeld;
        _pointerDownLatched = false;
        _pointerUpLatched = false;
        PointerDelta = Vector2.Zero;
    }

    /// <summary>Nothing held, nothing pressed, the pointer at the origin: as a new world's input starts.</summary>
    public void Reset()
    {
        Array.Clear(_keysHeld);
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        _frameEvents.Clear();
        Withheld = false;
        _pointerHeld = _pointerWasHeld = _pointerDownLatched = _pointerUpLatched = false;
        PointerPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
    }

    private void MoveTo(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    private static bool Valid(Key key) => (int)key > 0 && (int)key < KeyCount;
}
