using System.Runtime.InteropServices;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Turns a RGBA32 buffer grey in place (0.3 red, 0.59 green, 0.11 blue, truncated); alpha is kept. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct GrayscaleRGBA32Job : IParallelRangeJob
{
    public RGBA32[] data;

    public GrayscaleRGBA32Job(RGBA32[] data)
    {
        this.data = TexjobInput.Check(data, nameof(GrayscaleRGBA32Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        var grey = (byte)(int)((0.3f * p.R + 0.59f * p.G) + 0.11f * p.B);
        p.R = grey;
        p.G = grey;
        p.B = grey;
    }

    /// <summary>Pixels [start, end) at once: the same arithmetic, a vector of pixels at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.GreyRgba32(MemoryMarshal.Cast<RGBA32, uint>(data.AsSpan(start, end - start)));
}
