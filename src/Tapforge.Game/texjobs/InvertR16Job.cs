using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts a buffer of 16-bit values in place: each becomes 65535 minus itself. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertR16Job : IParallelRangeJob
{
    public ushort[] data;

    public InvertR16Job(ushort[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertR16Job));
    }

    public readonly void Execute(int i)
    {
        data[i] = (ushort)(ushort.MaxValue - data[i]);
    }

    /// <summary>Pixels [start, end) at once: the same complement, a vector of bytes at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.ComplementAll(data.AsSpan(start, end - start));
}
