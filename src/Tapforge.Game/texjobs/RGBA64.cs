using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>Four 16-bit channels, as one pixel of a 64-bit RGBA texture. Laid out byte for byte like the texture's pixel (8 bytes), so a raw pixel buffer can be viewed as an array of these.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RGBA64 : IEquatable<RGBA64>
{
    public ushort R;
    public ushort G;
    public ushort B;
    public ushort A;

    public RGBA64(ushort r, ushort g, ushort b, ushort a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Each channel zero-extended.</summary>
    public static implicit operator Int4(RGBA64 p) => new(p.R, p.G, p.B, p.A);

    /// <summary>Each component cut to the channel's width (its low bits).</summary>
    public static explicit operator RGBA64(Int4 v) => new((ushort)v.X, (ushort)v.Y, (ushort)v.Z, (ushort)v.W);

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGBA64 operator +(RGBA64 a, RGBA64 b) => new((ushort)(a.R + b.R), (ushort)(a.G + b.G), (ushort)(a.B + b.B), (ushort)(a.A + b.A));

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RGBA64 operator -(RGBA64 a, RGBA64 b) => new((ushort)(a.R - b.R), (ushort)(a.G - b.G), (ushort)(a.B - b.B), (ushort)(a.A - b.A));

    public static bool operator ==(RGBA64 a, RGBA64 b) => a.Equals(b);

    public static bool operator !=(RGBA64 a, RGBA64 b) => !a.Equals(b);

    public readonly bool Equals(RGBA64 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is RGBA64 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}
