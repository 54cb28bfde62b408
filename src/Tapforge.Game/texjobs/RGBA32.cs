using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>Four 8-bit channels, as one pixel of a 32-bit RGBA texture. Laid out byte for byte like the texture's pixel (4 bytes), so a raw pixel buffer can be viewed as an array of these.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RGBA32 : IEquatable<RGBA32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public RGBA32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Each channel zero-extended.</summary>
    public static implicit operator Int4(RGBA32 p) => new(p.R, p.G, p.B, p.A);

    /// <summary>Each component cut to the channel's width (its low bits).</summary>
    public static explicit operator RGBA32(Int4 v) => new((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGBA32 operator +(RGBA32 a, RGBA32 b) => new((byte)(a.R + b.R), (byte)(a.G + b.G), (byte)(a.B + b.B), (byte)(a.A + b.A));

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGBA32 operator -(RGBA32 a, RGBA32 b) => new((byte)(a.R - b.R), (byte)(a.G - b.G), (byte)(a.B - b.B), (byte)(a.A - b.A));

    public static bool operator ==(RGBA32 a, RGBA32 b) => a.Equals(b);

    public static bool operator !=(RGBA32 a, RGBA32 b) => !a.Equals(b);

    public readonly bool Equals(RGBA32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is RGBA32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}
