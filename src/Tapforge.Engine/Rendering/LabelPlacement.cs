using System.Numerics;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Where a <see cref="TextLabel"/> is drawn for one camera: the world-space frame of its text
/// block (top-left corner and the world length of one text unit along a line and down across
/// lines, its screen size bounds already applied) and what that covers on screen.
/// </summary>
public readonly struct LabelPlacement
{
    public LabelPlacement(Vector3 origin, Vector3 right, Vector3 down, Vector2 block, float alignX, Rect screenRect, float lineHeight, float depth, float scale)
    {
        Origin = origin;
        Right = right;
        Down = down;
        Block = block;
        AlignX = alignX;
        ScreenRect = screenRect;
        LineHeight = lineHeight;
        Depth = depth;
        Scale = scale;
    }

    /// <summary>Top-left corner of the text block in the world.</summary>
    public Vector3 Origin { get; }

    /// <summary>World length of one text unit along a line.</summary>
    public Vector3 Right { get; }

    /// <summary>World length of one text unit from one line down to the next.</summary>
    public Vector3 Down { get; }

    /// <summary>Widest line and height of all lines, in text units (the label's font size units).</summary>
    public Vector2 Block { get; }

    /// <summary>Where each line sits across the block: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX { get; }

    /// <summary>Pixels the block and its outline cover (top-left origin, y down).</summary>
    public Rect ScreenRect { get; }

    /// <summary>Height of one line on screen, in pixels.</summary>
    public float LineHeight { get; }

    /// <summary>Distance of the label's origin in front of the camera.</summary>
    public float Depth { get; }

    /// <summary>Factor the screen bounds put on the label's own size (1: as built).</summary>
    public float Scale { get; }
}
