namespace Tapforge.Desktop.Session;

/// <summary>What one line of a recorded session says happened at its frame.</summary>
public enum SessionEventKind : byte
{
    /// <summary>The screen took a new size (the window was opened or resized).</summary>
    Screen,
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
}
