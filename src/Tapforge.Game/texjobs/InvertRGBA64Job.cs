using System.Runtime.InteropServices;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts the colour of an RGBA64 buffer in place; alpha is kept. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGBA64Job : IParallelRangeJob
{
    public RGBA64[] data;

    public InvertRGBA64Job(RGBA64[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertRGBA64Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        p.R = Invert(p.R);
        p.G = Invert(p.G);
        p.B = Invert(p.B);
    }

    /// <summary>Pixels [start, end) at once: the colour bytes complemented, alpha kept, a vector at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.Xor64(MemoryMarshal.Cast<RGBA64, ulong>(data.AsSpan(start, end - start)), 0x0000_FFFF_FFFF_FFFFul);

    /// <summary>Bitwise complement of one channel.</summary>
    public static ushort Invert(ushort v) => (ushort)~v;
}
