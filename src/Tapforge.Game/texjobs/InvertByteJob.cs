using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts a byte buffer in place: each byte becomes 255 minus itself. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertByteJob : IParallelJob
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
}
