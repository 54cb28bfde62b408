using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>Three 8-bit channels, as one pixel of a 24-bit RGB texture. Laid out byte for byte like the texture's pixel (3 bytes), so a raw pixel buffer can be viewed as an array of these.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RGB24 : IEquatable<RGB24>
{
    public byte R;
    public byte G;
    public byte B;

    public RGB24(byte r, byte g, byte b)
    {
        R = r;
        G = g;
        B = b;
    }

    /// <summary>Each channel zero-extended.</summary>
    public static implicit operator Int3(RGB24 p) => new(p.R, p.G, p.B);

    /// <summary>Each component cut to the channel's width (its low bits).</summary>
    public static explicit operator RGB24(Int3 v) => new((byte)v.X, (byte)v.Y, (byte)v.Z);

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGB24 operator +(RGB24 a, RGB24 b) => new((byte)(a.R + b.R), (byte)(a.G + b.G), (byte)(a.B + b.B));

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGB24 operator -(RGB24 a, RGB24 b) => new((byte)(a.R - b.R), (byte)(a.G - b.G), (byte)(a.B - b.B));

    public static bool operator ==(RGB24 a, RGB24 b) => a.Equals(b);

    public static bool operator !=(RGB24 a, RGB24 b) => !a.Equals(b);

    public readonly bool Equals(RGB24 other) => R == other.R && G == other.G && B == other.B;

    public override readonly bool Equals(object? obj) => obj is RGB24 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B);

    public override readonly string ToString() => $"({R}, {G}, {B})";
}
