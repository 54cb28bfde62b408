using System.Runtime.CompilerServices;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Edge map of a RG32 pixel buffer: each pixel becomes a grey level equal to the larger of its
/// brightness differences to the pixel on its right and to the pixel one row further on, capped
/// at 65535 (a full black-to-white step is a strong edge, not a wrapped-around dark one). Alpha,
/// where the format has one, is kept. A per-index job over the buffer length: every call reads the
/// unchanged copy and writes only its own pixel.
/// </summary>
public struct EdgeDetectRG32Job : IParallelRangeJob, IDisposable
{
    public JobBuffer<RG32> copy;
    public int Last;
    public int Width;
    public RG32[] results;
    private readonly bool _usable;
    private readonly ulong _columnTest;

    public EdgeDetectRG32Job(RG32[] data, int texture_width)
    {
        results = TexjobInput.Check(data, nameof(EdgeDetectRG32Job));
        copy = JobBuffer<RG32>.CopyOf(results);
        Last = results.Length - 1;
        Width = texture_width;
        _columnTest = EdgeKernel.ColumnTest(texture_width);
        _usable = TexjobInput.CheckWidth(texture_width, nameof(EdgeDetectRG32Job));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Execute(int i)
    {
        if (!_usable) return;
        results[i] = EdgeKernel.At<RG32, RG32Math>(copy.Array, i, Last, Width, _columnTest);
    }

    /// <summary>Pixels [start, end) in one loop over the copy.</summary>
    public readonly void Execute(int start, int end)
    {
        if (!_usable) return;
        EdgeKernel.Range<RG32, RG32Math>(copy.Span, results, start, end, Last, Width, _columnTest);
    }

    public readonly void Dispose() => copy?.Dispose();
}
