using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts an RGB565 buffer in place, each channel within its own 5 or 6 bits. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGB565Job : IParallelRangeJob
{
    public RGB565[] data;

    public InvertRGB565Job(RGB565[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertRGB565Job));
    }

    public readonly void Execute(int i)
    {
        data[i] = Invert(data[i]);
    }

    /// <summary>Pixels [start, end) at once: the same complement, a vector of bytes at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.ComplementAll(data.AsSpan(start, end - start));

    /// <summary>Bitwise complement of one channel.</summary>
    public static RGB565 Invert(RGB565 v) => new RGB565(0x1F - v.R, 0x3F - v.G, 0x1F - v.B);
}
