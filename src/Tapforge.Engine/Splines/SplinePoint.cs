using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Splines;

/// <summary>
/// A control point: a position with two handles (the Bezier controls toward the previous and the
/// next point), and optional size, colour and normal that samples blend along the curve.
/// </summary>
public struct SplinePoint
{
    public Vector3 Position;

    /// <summary>Handle on the side of the previous point.</summary>
    public Vector3 HandleIn;

    /// <summary>Handle on the side of the next point.</summary>
    public Vector3 HandleOut;

    /// <summary>Thickness factor at the point (a tube's radius is multiplied by it).</summary>
    public float Size;

    public Color Color;

    /// <summary>Which way is up around the point; samples keep their up as close to it as the curve allows.</summary>
    public Vector3 Normal;

    /// <summary>A point with both handles on it (a sharp corner in Bezier mode).</summary>
    public SplinePoint(Vector3 position)
        : this(position, position)
    {
    }

    /// <summary>A point whose next-side handle is <paramref name="handle"/>, the other mirrored through the position.</summary>
    public SplinePoint(Vector3 position, Vector3 handle)
    {
        Position = position;
        HandleOut = handle;
        HandleIn = 2f * position - handle;
        Size = 1f;
        Color = Color.White;
        Normal = new Vector3(0f, 1f, 0f);
    }

    /// <summary>Moves the point and its handles together.</summary>
    public void SetPosition(Vector3 position)
    {
        var d = position - Position;
        Position = position;
        HandleIn += d;
        HandleOut += d;
    }

    public override readonly string ToString() => "SplinePoint(" + Position + ")";
}
