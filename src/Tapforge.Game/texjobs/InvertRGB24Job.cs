using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts an RGB24 buffer in place. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGB24Job : IParallelRangeJob
{
    public RGB24[] data;

    public InvertRGB24Job(RGB24[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertRGB24Job));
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
    public static byte Invert(byte v) => (byte)~v;
}
