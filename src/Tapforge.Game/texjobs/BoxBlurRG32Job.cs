using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Box blur of a RG32 pixel buffer in place: every pixel becomes the average of the (2r + 1) x (2r + 1)
/// square around it (R and G alike), as a horizontal then a vertical running-sum pass. Run it as
/// a single job; the working copy goes back to the pool when the job completes.
/// </summary>
public struct BoxBlurRG32Job : IJob, IDisposable
{
    public JobBuffer<RG32> copy;
    public int w;
    public int h;
    public int r;
    public RG32[] results;

    public BoxBlurRG32Job(RG32[] data, int texture_width, int texture_height, int radius)
    {
        results = TexjobInput.Check(data, nameof(BoxBlurRG32Job));
        copy = JobBuffer<RG32>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        r = TexjobInput.CheckRadius(radius, w, h, nameof(BoxBlurRG32Job));
        TexjobInput.CheckSize(results.Length, w, h, nameof(BoxBlurRG32Job));
    }

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h)) return;
        BoxBlurHorizontal(results, copy.Span);
        BoxBlurTotal(copy.Span, results);
    }

    /// <summary>Horizontal pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurHorizontal(ReadOnlySpan<RG32> src, Span<RG32> dst) =>
        BoxPasses.Horizontal<RG32, RG32Math>(src, dst, w, h, r);

    /// <summary>Vertical pass from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public readonly void BoxBlurTotal(ReadOnlySpan<RG32> src, Span<RG32> dst) =>
        BoxPasses.Vertical<RG32, RG32Math>(src, dst, w, h, r);

    public readonly void Dispose() => copy?.Dispose();
}
