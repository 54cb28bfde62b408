using System.Numerics;
using Tapforge.Engine.Input;

namespace Tapforge.Desktop.Session;

/// <summary>
/// One recorded event: at <see cref="Frame"/> (counted from 0, the frame it was fed before), a
/// pointer event at <see cref="Value"/> (pixels), a key, or a new screen size in <see cref="Value"/>.
/// </summary>
public readonly record struct SessionEvent(long Frame, SessionEventKind Kind, Vector2 Value, Key Key = Key.None);
