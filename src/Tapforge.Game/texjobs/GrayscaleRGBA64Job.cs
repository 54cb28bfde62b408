using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Turns a RGBA64 buffer grey in place (0.3 red, 0.59 green, 0.11 blue, truncated); alpha is kept. A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct GrayscaleRGBA64Job : IParallelRangeJob
{
    public RGBA64[] data;

    public GrayscaleRGBA64Job(RGBA64[] data)
    {
        this.data = TexjobInput.Check(data, nameof(GrayscaleRGBA64Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        var grey = (ushort)(int)((0.3f * p.R + 0.59f * p.G) + 0.11f * p.B);
        p.R = grey;
        p.G = grey;
        p.B = grey;
    }

    /// <summary>Pixels [start, end) in one loop.</summary>
    public readonly void Execute(int start, int end)
    {
        for (var i = start; i < end; i++) Execute(i);
    }
}
