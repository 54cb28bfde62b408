using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts an RGB48 buffer in place. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGB48Job : IParallelRangeJob
{
    public RGB48[] data;

    public InvertRGB48Job(RGB48[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertRGB48Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        p.R = Invert(p.R);
        p.G = Invert(p.G);
        p.B = Invert(p.B);
    }

    /// <summary>Pixels [start, end) at once: the same complement, a vector of bytes at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.ComplementAll(data.AsSpan(start, end - start));

    /// <summary>Bitwise complement of one channel.</summary>
    public static ushort Invert(ushort v) => (ushort)~v;
}
