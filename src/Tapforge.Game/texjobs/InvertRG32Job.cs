using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts an RG32 buffer in place, both 16-bit channels. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRG32Job : IParallelRangeJob
{
    public RG32[] data;

    public InvertRG32Job(RG32[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertRG32Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        p.R = Invert(p.R);
        p.G = Invert(p.G);
    }

    /// <summary>Pixels [start, end) at once: the same complement, a vector of bytes at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.ComplementAll(data.AsSpan(start, end - start));

    /// <summary>Bitwise complement of one channel.</summary>
    public static ushort Invert(ushort v) => (ushort)~v;
}
