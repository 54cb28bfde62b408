namespace Tapforge.Engine.Rendering;

/// <summary>Layout of a texture's raw bytes (the CPU copy is always kept as RGBA32).</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: r, g, b, a. The default.</summary>
    RGBA32,

    /// <summary>Three bytes per pixel: r, g, b; alpha reads as 255.</summary>
    RGB24,

    /// <summary>One byte per pixel of alpha; colour reads as white.</summary>
    Alpha8,
}
