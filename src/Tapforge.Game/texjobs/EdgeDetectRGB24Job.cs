using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Edge map of a RGB24 pixel buffer: each pixel becomes a grey level equal to the larger of its
/// brightness differences to the pixel on its right and to the pixel one row further on, capped
/// at 255 (a full black-to-white step is a strong edge, not a wrapped-around dark one). Alpha,
/// where the format has one, is kept. A per-index job over the buffer length, worked in place: each
/// batch goes in ascending order, and the rows other batches read of it are saved first into
/// <see cref="copy"/> (see <see cref="EdgeRows"/>), so the input is never copied whole.
/// </summary>
public struct EdgeDetectRGB24Job : IParallelRangeJob, IDisposable
{
    public JobBuffer<RGB24> copy;
    public int Last;
    public int Width;
    public RGB24[] results;
    private readonly bool _usable;
    private readonly ulong _columnTest;
    private readonly EdgeRows _rows;

    public EdgeDetectRGB24Job(RGB24[] data, int texture_width)
    {
        results = TexjobInput.Check(data, nameof(EdgeDetectRGB24Job));
        copy = JobBuffer<RGB24>.Uninitialised(results.Length);
        Last = results.Length - 1;
        Width = texture_width;
        _columnTest = EdgeKernel.ColumnTest(texture_width);
        _usable = TexjobInput.CheckWidth(texture_width, nameof(EdgeDetectRGB24Job));
        _rows = new EdgeRows(_usable ? (results.Length + texture_width - 1) / texture_width : 0);
    }

    /// <summary>Pixel <paramref name="i"/>: a batch of one.</summary>
    public readonly void Execute(int i) => Execute(i, i + 1);

    /// <summary>Pixels [start, end) in place, in one loop where the batch reads only itself.</summary>
    public readonly void Execute(int start, int end)
    {
        if (!_usable) return;
        var tail = EdgeKernel.Begin<RGB24>(results, copy.Span, _rows, start, end, Last, Width);
        EdgeKernel.Range<RGB24, RGB24Math>(results, results, start, tail, Last, Width, _columnTest);
        EdgeKernel.Tail<RGB24, RGB24Math>(results, copy.Span, _rows, tail, end, Last, Width, _columnTest);
    }

    public readonly void Dispose()
    {
        copy?.Dispose();
        _rows?.Dispose();
    }
}
