using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts a byte buffer in place: each byte becomes 255 minus itself. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertByteJob : IParallelRangeJob
{
    public byte[] data;

    public InvertByteJob(byte[] data)
    {
        this.data = TexjobInput.Check(data, nameof(InvertByteJob));
    }

    public readonly void Execute(int i)
    {
        data[i] = (byte)~data[i];
    }

    /// <summary>Pixels [start, end) at once: the same complement, a vector of bytes at a time.</summary>
    public readonly void Execute(int start, int end) => PixelRangeKernels.ComplementAll(data.AsSpan(start, end - start));
}
