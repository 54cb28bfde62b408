using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>Two 16-bit channels, as one pixel of a 32-bit red-green texture. Laid out byte for byte like the texture's pixel (4 bytes), so a raw pixel buffer can be viewed as an array of these.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RG32 : IEquatable<RG32>
{
    public ushort R;
    public ushort G;

    public RG32(ushort r, ushort g)
    {
        R = r;
        G = g;
    }

    /// <summary>Each channel zero-extended.</summary>
    public static implicit operator Int2(RG32 p) => new(p.R, p.G);

    /// <summary>Each component cut to the channel's width (its low bits).</summary>
    public static explicit operator RG32(Int2 v) => new((ushort)v.X, (ushort)v.Y);

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RG32 operator +(RG32 a, RG32 b) => new((ushort)(a.R + b.R), (ushort)(a.G + b.G));

    /// <summary>Channel by channel, wrapping around the channel's range.</summary>
    public static RG32 operator -(RG32 a, RG32 b) => new((ushort)(a.R - b.R), (ushort)(a.G - b.G));

    public static bool operator ==(RG32 a, RG32 b) => a.Equals(b);

    public static bool operator !=(RG32 a, RG32 b) => !a.Equals(b);

    public readonly bool Equals(RG32 other) => R == other.R && G == other.G;

    public override readonly bool Equals(object? obj) => obj is RG32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G);

    public override readonly string ToString() => $"({R}, {G})";
}
