using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>Turns a RGB24 buffer grey in place (0.3 red, 0.59 green, 0.11 blue, truncated). A per-index job over the buffer length; call i touches pixel i only.</summary>
public struct GrayscaleRGB24Job : IParallelRangeJob
{
    public RGB24[] data;

    public GrayscaleRGB24Job(RGB24[] data)
    {
        this.data = TexjobInput.Check(data, nameof(GrayscaleRGB24Job));
    }

    public readonly void Execute(int i)
    {
        ref var p = ref data[i];
        var grey = (byte)(int)((0.3f * p.R + 0.59f * p.G) + 0.11f * p.B);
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
