using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts the colour of an RGBA32 buffer in place; alpha is kept. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGBA32Job : IParallelJob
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

    /// <summary>Bitwise complement of one channel.</summary>
    public static byte Invert(byte v) => (byte)~v;
}
