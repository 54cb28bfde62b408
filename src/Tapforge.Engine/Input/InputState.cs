using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Input;

/// <summary>
/// The current world's input (<see cref="World.Current"/>'s <see cref="World.Input"/>), read-only,
/// for component code: while a world ticks it is the current one, so a component reads the input
/// fed to its own world here. Feeding is done on a world (<c>world.Input.SetPointer(...)</c>), never
/// here: between frames the current world is only the last one that ticked.
/// </summary>
public static class InputState
{
    /// <inheritdoc cref="InputModel.KeyCount"/>
    public const int KeyCount = InputModel.KeyCount;

    private static InputModel Input => World.Current.Input;

    /// <inheritdoc cref="InputModel.PointerPosition"/>
    public static Vector2 PointerPosition => Input.PointerPosition;

    /// <inheritdoc cref="InputModel.PointerDelta"/>
    public static Vector2 PointerDelta => Input.PointerDelta;

    /// <inheritdoc cref="InputModel.PointerHeld"/>
    public static bool PointerHeld => Input.PointerHeld;

    /// <inheritdoc cref="InputModel.PointerDown"/>
    public static bool PointerDown => Input.PointerDown;

    /// <inheritdoc cref="InputModel.PointerUp"/>
    public static bool PointerUp => Input.PointerUp;

    /// <inheritdoc cref="InputModel.PointerWasHeld"/>
    public static bool PointerWasHeld => Input.PointerWasHeld;

    /// <inheritdoc cref="InputModel.Events"/>
    public static IReadOnlyList<InputEvent> Events => Input.Events;

    /// <inheritdoc cref="InputModel.GetKey"/>
    public static bool GetKey(Key key) => Input.GetKey(key);

    /// <inheritdoc cref="InputModel.GetKeyDown"/>
    public static bool GetKeyDown(Key key) => Input.GetKeyDown(key);

    /// <inheritdoc cref="InputModel.GetKeyUp"/>
    public static bool GetKeyUp(Key key) => Input.GetKeyUp(key);
}
