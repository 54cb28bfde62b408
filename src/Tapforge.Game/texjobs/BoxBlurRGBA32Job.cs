using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Box blur of a RGBA32 pixel buffer in place: every pixel becomes the average of the (2r + 1) x (2r + 1)
/// square around it (R, G, B and A alike), as a horizontal then a vertical running-sum pass. Run it as
/// a single job; the working copy goes back to the pool when the job completes.
/// </summary>
public struct BoxBlurRGBA32Job : IJob, IDisposable
{
    public JobBuffer<RGBA32> copy;
    public int w;
    public int h;
    public int r;
    public RGBA32[] results;

    public BoxBlurRGBA32Job(RGBA32[] data, int texture_width, int texture_height, int radius)
    {
        results = TexjobInput.Check(data, nameof(BoxBlurRGBA32Job));
        copy = JobBuffer<RGBA32>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        r = TexjobInput.CheckRadius(radius, w, h, nameof(BoxBlurRGBA32Job));
        TexjobInput.CheckSize(results.Length, w, h, nameof(BoxBlurRGBA32Job));
    }

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h)) return;
        BoxBlurHorizontal(results, copy.Span);
        BoxBlurTotal(copy.Span, results);
    }

    /// <summary>Horizontal pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurHorizontal(ReadOnlySpan<RGBA32> src, Span<RGBA32> dst) =>
        BoxPasses.Horizontal<RGBA32, RGBA32Math>(src, dst, w, h, r);

    /// <summary>Vertical pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurTotal(ReadOnlySpan<RGBA32> src, Span<RGBA32> dst) =>
        BoxPasses.Vertical<RGBA32, RGBA32Math>(src, dst, w, h, r);

    public readonly void Dispose() => copy?.Dispose();
}
