using System.Numerics;

namespace Tapforge.Engine.UI;

/// <summary>
/// The screen frame a <see cref="UiText"/> is laid out in: its box's top-left corner, the unit
/// directions along the box's top and down its left edge (a turned box turns its text), the
/// box's size in pixels, and pixels per canvas unit (the canvas scale and the boxes' own scale).
/// </summary>
public readonly struct UiTextFrame
{
    public UiTextFrame(Vector2 topLeft, Vector2 right, Vector2 down, float width, float height, float pixelsPerUnit)
    {
        TopLeft = topLeft;
        Right = right;
        Down = down;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 TopLeft { get; }

    public Vector2 Right { get; }

    public Vector2 Down { get; }

    public float Width { get; }

    public float Height { get; }

    public float PixelsPerUnit { get; }
}
