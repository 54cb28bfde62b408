namespace Tapforge.Engine.Rendering;

public enum RenderTextureFormat
{
    /// <summary>The platform's default colour format: 8-bit r, g, b, a.</summary>
    Default,

    /// <summary>16-bit float r, g, b, a (HDR).</summary>
    DefaultHdr,

    /// <summary>A single float depth channel.</summary>
    Depth,
}
