using System.Numerics;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// An axis-aligned rectangle: a corner (the one with the smallest coordinates) and a size.
/// Which way y runs depends on the space: screen rects run y down from the top left, texture
/// and canvas rects y up from the bottom left.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
