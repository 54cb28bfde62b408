namespace Tapforge.Engine.Rendering;

/// <summary>
/// A block of texels, corners included: columns <see cref="X0"/> to <see cref="X1"/>, rows
/// <see cref="Y0"/> to <see cref="Y1"/> (row 0 is the bottom row, as in every texture here).
/// A rect whose far corner lies before its near one holds no texel.
/// </summary>
public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>No texel at all.</summary>
    public static TexelRect Empty { get; } = new(0, 0, -1, -1);

    public bool IsEmpty => X1 < X0 || Y1 < Y0;

    public int Width => IsEmpty ? 0 : X1 - X0 + 1;

    public int Height => IsEmpty ? 0 : Y1 - Y0 + 1;

    /// <summary>Every texel of a <paramref name="width"/> × <paramref name="height"/> texture.</summary>
    public static TexelRect Whole(int width, int height) => new(0, 0, width - 1, height - 1);

    /// <summary>True when texel (<paramref name="x"/>, <paramref name="y"/>) lies inside.</summary>
    public bool Contains(int x, int y) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1;

    /// <summary>The smallest rect holding both; an empty one adds nothing.</summary>
    public TexelRect Union(TexelRect other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        return new TexelRect(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    /// <summary>The texels in both (possibly none).</summary>
    public TexelRect Intersect(TexelRect other)
    {
        if (IsEmpty || other.IsEmpty) return Empty;
        var r = new TexelRect(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? Empty : r;
    }

    /// <summary>Grown by <paramref name="by"/> texels on every side, then kept inside a <paramref name="width"/> × <paramref name="height"/> texture.</summary>
    public TexelRect Grow(int by, int width, int height) =>
        IsEmpty ? Empty : new TexelRect(X0 - by, Y0 - by, X1 + by, Y1 + by).Intersect(Whole(width, height));
}
