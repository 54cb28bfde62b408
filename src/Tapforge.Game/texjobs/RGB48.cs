using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>Three 16-bit channels, as one pixel of a 48-bit RGB texture. Laid out byte for byte like the texture's pixel (6 bytes), so a raw pixel buffer can be viewed as an array of these.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RGB48 : IEquatable<RGB48>
{
    public ushort R;
    public ushort G;
    public ushort B;

    public RGB48(ushort r, ushort g, ushort b)
    {
        R = r;
        G = g;
        B = b;
    }

    /// <summary>Each channel zero-extended.</summary>
    public static implicit operator Int3(RGB48 p) => new(p.R, p.G, p.B);

    /// <summary>Each component cut to the channel's width (its low bits).</summary>
    public static explicit operator RGB48(Int3 v) => new((ushort)v.X, (ushort)v.Y, (ushort)v.Z);

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGB48 operator +(RGB48 a, RGB48 b) => new((ushort)(a.R + b.R), (ushort)(a.G + b.G), (ushort)(a.B + b.B));

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGB48 operator -(RGB48 a, RGB48 b) => new((ushort)(a.R - b.R), (ushort)(a.G - b.G), (ushort)(a.B - b.B));

    public static bool operator ==(RGB48 a, RGB48 b) => a.Equals(b);

    public static bool operator !=(RGB48 a, RGB48 b) => !a.Equals(b);

    public readonly bool Equals(RGB48 other) => R == other.R && G == other.G && B == other.B;

    public override readonly bool Equals(object? obj) => obj is RGB48 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B);

    public override readonly string ToString() => $"({R}, {G}, {B})";
}
