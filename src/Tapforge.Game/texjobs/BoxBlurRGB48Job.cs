using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Box blur of a RGB48 pixel buffer in place: every pixel becomes the average of the (2r + 1) x (2r + 1)
/// square around it (R, G and B alike), as a horizontal then a vertical running-sum pass. Run it as
/// a single job; the working copy goes back to the pool when the job completes.
/// </summary>
public struct BoxBlurRGB48Job : IJob, IDisposable
{
    public JobBuffer<RGB48> copy;
    public int w;
    public int h;
    public int r;
    public RGB48[] results;

    public BoxBlurRGB48Job(RGB48[] data, int texture_width, int texture_height, int radius)
    {
        results = TexjobInput.Check(data, nameof(BoxBlurRGB48Job));
        copy = JobBuffer<RGB48>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        r = TexjobInput.CheckRadius(radius, w, h, nameof(BoxBlurRGB48Job));
        TexjobInput.CheckSize(results.Length, w, h, nameof(BoxBlurRGB48Job));
    }

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h)) return;
        BoxBlurHorizontal(results, copy.Span);
        BoxBlurTotal(copy.Span, results);
    }

    /// <summary>Horizontal pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurHorizontal(ReadOnlySpan<RGB48> src, Span<RGB48> dst) =>
        BoxPasses.Horizontal<RGB48, RGB48Math>(src, dst, w, h, r);

    /// <summary>Vertical pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurTotal(ReadOnlySpan<RGB48> src, Span<RGB48> dst) =>
        BoxPasses.Vertical<RGB48, RGB48Math>(src, dst, w, h, r);

    public readonly void Dispose() => copy?.Dispose();
}
