using System.Numerics;

namespace Tapforge.Engine.Input;

/// <summary>
/// Pointer and key state of the current frame. The host (window backend, scripted input of
/// tests and the built-in player) feeds it before each frame; edges (down, up) hold for that
/// one frame. Screen positions are pixels with the origin at the top left, y down, on the screen
/// of <see cref="Scene.WorldHost.ScreenSize"/>.
/// </summary>
public static class InputState
{
    private static readonly bool[] KeysHeld = new bool[128];
    private static readonly bool[] KeysWasHeld = new bool[128];
    private static bool _pointerHeld;
    private static bool _pointerWasHeld;
    private static bool _pointerDownLatched;
    private static bool _pointerUpLatched;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the last frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    public static bool PointerHeld => _pointerHeld;

    public static bool PointerDown => _pointerDownLatched;

    public static bool PointerUp => _pointerUpLatched;

    /// <summary>Feeds the pointer for the coming frame.</summary>
    public static void SetPointer(bool held, Vector2 position)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        if (held && !_pointerHeld) _pointerDownLatched = true;
        if (!held && _pointerHeld) _pointerUpLatched = true;
        _pointerHeld = held;
    }

    public static void SetKey(Key key, bool held) => KeysHeld[(int)key] = held;

    public static bool GetKey(Key key) => KeysHeld[(int)key];

    public static bool GetKeyDown(Key key) => KeysHeld[(int)key] && !KeysWasHeld[(int)key];

    public static bool GetKeyUp(Key key) => !KeysHeld[(int)key] && KeysWasHeld[(int)key];

    /// <summary>Called by the world at the end of every frame: this frame's edges are spent.</summary>
    public static void EndFrame()
    {
        Array.Copy(KeysHeld, KeysWasHeld, KeysHeld.Length);
        _pointerWasHeld = _pointerHeld;
        _pointerDownLatched = false;
        _pointerUpLatched = false;
        PointerDelta = Vector2.Zero;
    }

    /// <summary>True when the pointer was held last frame too.</summary>
    public static bool PointerWasHeld => _pointerWasHeld;

    public static void Reset()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysWasHeld);
        _pointerHeld = _pointerWasHeld = _pointerDownLatched = _pointerUpLatched = false;
        PointerPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
    }
}
