using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Box blur of a RGBA64 pixel buffer in place: every pixel becomes the average of the (2r + 1) x (2r + 1)
/// square around it (R, G, B and A alike), as a horizontal then a vertical running-sum pass. Run it as
/// a single job; the working copy goes back to the pool when the job completes.
/// </summary>
public struct BoxBlurRGBA64Job : IJob, IDisposable
{
    public JobBuffer<RGBA64> copy;
    public int w;
    public int h;
    public int r;
    public RGBA64[] results;

    public BoxBlurRGBA64Job(RGBA64[] data, int texture_width, int texture_height, int radius)
    {
        results = TexjobInput.Check(data, nameof(BoxBlurRGBA64Job));
        copy = JobBuffer<RGBA64>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        r = TexjobInput.CheckRadius(radius, w, h, nameof(BoxBlurRGBA64Job));
        TexjobInput.CheckSize(results.Length, w, h, nameof(BoxBlurRGBA64Job));
    }

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h)) return;
        BoxBlurHorizontal(results, copy.Span);
        BoxBlurTotal(copy.Span, results);
    }

    /// <summary>Horizontal pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurHorizontal(ReadOnlySpan<RGBA64> src, Span<RGBA64> dst) =>
        BoxPasses.Horizontal<RGBA64, RGBA64Math>(src, dst, w, h, r);

    /// <summary>Vertical pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurTotal(ReadOnlySpan<RGBA64> src, Span<RGBA64> dst) =>
        BoxPasses.Vertical<RGBA64, RGBA64Math>(src, dst, w, h, r);

    public readonly void Dispose() => copy?.Dispose();
}
