using System.Numerics;

namespace Tapforge.Engine.Input;

/// <summary>
/// One thing the input model received: a pointer press, move or release at a screen position
/// (pixels from the top left, y down), or a key going down or up. Pointer events carry
/// <see cref="Key.None"/>; key events carry the pointer's position at the time.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.None)
{
    public bool IsPointer => Kind <= InputEventKind.PointerUp;
}
