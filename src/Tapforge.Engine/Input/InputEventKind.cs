namespace Tapforge.Engine.Input;

/// <summary>What happened to the pointer or a key.</summary>
public enum InputEventKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
}
