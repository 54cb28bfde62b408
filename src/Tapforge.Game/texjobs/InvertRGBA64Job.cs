using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Inverts the colour of an RGBA64 buffer in place; alpha is kept. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct InvertRGBA64Job : IParallelJob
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

    /// <summary>Bitwise complement of one channel.</summary>
    public static ushort Invert(ushort v) => (ushort)~v;
}
