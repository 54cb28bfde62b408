using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Box blur of a RGB24 pixel buffer in place: every pixel becomes the average of the (2r + 1) x (2r + 1)
/// square around it (R, G and B alike), as a horizontal then a vertical running-sum pass. Run it as
/// a single job; the working copy goes back to the pool when the job completes.
/// </summary>
public struct BoxBlurRGB24Job : IJob, IDisposable
{
    public JobBuffer<RGB24> copy;
    public int w;
    public int h;
    public int r;
    public RGB24[] results;

    public BoxBlurRGB24Job(RGB24[] data, int texture_width, int texture_height, int radius)
    {
        results = TexjobInput.Check(data, nameof(BoxBlurRGB24Job));
        copy = JobBuffer<RGB24>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        r = TexjobInput.CheckRadius(radius, w, h, nameof(BoxBlurRGB24Job));
        TexjobInput.CheckSize(results.Length, w, h, nameof(BoxBlurRGB24Job));
    }

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h)) return;
        BoxBlurHorizontal(results, copy.Span);
        BoxBlurTotal(copy.Span, results);
    }

    /// <summary>Horizontal pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurHorizontal(ReadOnlySpan<RGB24> src, Span<RGB24> dst) =>
        BoxPasses.Horizontal<RGB24, RGB24Math>(src, dst, w, h, r);

    /// <summary>Vertical pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurTotal(ReadOnlySpan<RGB24> src, Span<RGB24> dst) =>
        BoxPasses.Vertical<RGB24, RGB24Math>(src, dst, w, h, r);

    public readonly void Dispose() => copy?.Dispose();
}
