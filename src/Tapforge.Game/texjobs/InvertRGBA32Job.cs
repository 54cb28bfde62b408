using System.Runtime.InteropServices;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts the colour of an RGBA32 buffer in place; alpha is kept. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGBA32Job : IParallelRangeJob
{
    public RGBA32[] data;

    public InvertRGBA32Job(RGBA32[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertRGBA32Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        p.R = Invert(p.R);
        p.G = Invert(p.G);
        p.B = Invert(p.B);
    }

    /// <summary>Pixels [start, end) at once: the colour bytes complemented, alpha kept, a vector at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.Xor32(MemoryMarshal.Cast<RGBA32, uint>(data.AsSpan(start, end - start)), 0x00FF_FFFFu);

    /// <summary>Bitwise complement of one channel.</summary>
    public static byte Invert(byte v) => (byte)~v;
}
