using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// One pixel of a 16-bit RGB565 texture: red in bits 11 to 15, green in bits 5 to 10, blue in bits 0 to 4.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RGB565 : IEquatable<RGB565>
{
    public ushort Value;

    /// <summary>Packs the channels; only the low 5 bits of red and blue and the low 6 bits of green survive.</summary>
    public RGB565(int r, int g, int b)
    {
        Value = (ushort)((r << 11) | ((g << 5) & 0x7FF) | (b & 0x1F));
    }

    public readonly int R => Value >> 11;

    public readonly int G => (Value >> 5) & 0x3F;

    public readonly int B => Value & 0x1F;

    /// <summary>The weight of bit <paramref name="index"/> when it is set, else 0.</summary>
    public readonly int BIT(int index) => Value & (1 << index);

    /// <summary>The weight of bit <paramref name="index"/> of <paramref name="b"/> when it is set, else 0.</summary>
    public static int BIT(int index, byte b) => b & (1 << index);

    public static bool operator ==(RGB565 a, RGB565 b) => a.Value == b.Value;

    public static bool operator !=(RGB565 a, RGB565 b) => a.Value != b.Value;

    public readonly bool Equals(RGB565 other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is RGB565 other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => $"({R}, {G}, {B})";
}
