using System.Runtime.InteropServices;

namespace Tapforge.Engine.Core;

/// <summary>A colour of four bytes, laid out r, g, b, a.</summary>
[StructLayout(LayoutKind.Sequential)]
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromColor32(this);
}
