using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// The pointer as UI handlers see it. Screen pixels from the top left, y down. One instance is
/// reused for every event; copy what you need to keep.
/// </summary>
public sealed class PointerData
{
    /// <summary>0 for the primary pointer (mouse or first touch).</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the down (and so gets the drags and the up).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The top-most raycast target under the pointer now, if any.</summary>
    public UiGraphic? Hovered { get; internal set; }

    public PointerEventKind Kind { get; internal set; }
}
