using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Box blur of a R16 pixel buffer in place: every pixel becomes the average of the (2r + 1) x (2r + 1)
/// square around it (one 16-bit channel alike), as a horizontal then a vertical running-sum pass. Run it as
/// a single job; the working copy goes back to the pool when the job completes.
/// </summary>
public struct BoxBlurR16Job : IJob, IDisposable
{
    public JobBuffer<ushort> copy;
    public int w;
    public int h;
    public int r;
    public ushort[] results;

    public BoxBlurR16Job(ushort[] data, int texture_width, int texture_height, int radius)
    {
        results = TexjobInput.Check(data, nameof(BoxBlurR16Job));
        copy = JobBuffer<ushort>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        r = TexjobInput.CheckRadius(radius, w, h, nameof(BoxBlurR16Job));
        TexjobInput.CheckSize(results.Length, w, h, nameof(BoxBlurR16Job));
    }

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h)) return;
        BoxBlurHorizontal(results, copy.Span);
        BoxBlurTotal(copy.Span, results);
    }

    /// <summary>Horizontal pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurHorizontal(ReadOnlySpan<ushort> src, Span<ushort> dst) =>
        BoxPasses.Horizontal<ushort, R16Math>(src, dst, w, h, r);

    /// <summary>Vertical pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurTotal(ReadOnlySpan<ushort> src, Span<ushort> dst) =>
        BoxPasses.Vertical<ushort, R16Math>(src, dst, w, h, r);

    public readonly void Dispose() => copy?.Dispose();
}
