using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Gaussian blur of a RG32 pixel buffer in place (R and G alike), approximated by three box blurs
/// whose widths match the Gaussian's variance, so the cost does not depend on <see cref="sigma"/>.
/// Run it as a single job; the working buffers go back to the pool when the job completes.
/// </summary>
public struct GaussianBlurRG32Job : IJob, IDisposable
{
    public JobBuffer<RG32> copy;
    public RG32[] results;
    public int w;
    public int h;
    public float sigma;
    public JobBuffer<float> boxes;

    public GaussianBlurRG32Job(RG32[] data, int texture_width, int texture_height, float sigma)
    {
        results = TexjobInput.Check(data, nameof(GaussianBlurRG32Job));
        copy = JobBuffer<RG32>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        this.sigma = TexjobInput.CheckSigma(sigma, w, h, nameof(GaussianBlurRG32Job));
        boxes = JobBuffer<float>.Zeroed(3);
        TexjobInput.CheckSize(results.Length, w, h, nameof(GaussianBlurRG32Job));
    }

    /// <summary>Fills <paramref name="boxes"/> with the odd box widths for a Gaussian of <paramref name="sigma"/>.</summary>
    public static void BoxesForGauss(float sigma, Span<float> boxes) => GaussBoxes.Fill(sigma, boxes);

    public void Execute()
    {
        if (!BoxPasses.Fits(results.Length, w, h) || !float.IsFinite(sigma)) return;
        var widths = boxes.Span;
        BoxesForGauss(sigma, widths);
        for (var k = 0; k < widths.Length; k++) BoxBlur(GaussBoxes.Radius(widths[k]));
    }

    /// <summary>One box blur of radius <paramref name="r"/>: horizontal from results into the copy, vertical back.</summary>
    public readonly void BoxBlur(int r)
    {
        BoxBlurHorizontal(results, copy.Span, r);
        BoxBlurTotal(copy.Span, results, r);
    }

    public readonly void BoxBlurHorizontal(ReadOnlySpan<RG32> src, Span<RG32> dst, int r) =>
        BoxPasses.Horizontal<RG32, RG32Math>(src, dst, w, h, r);

    public readonly void BoxBlurTotal(ReadOnlySpan<RG32> src, Span<RG32> dst, int r) =>
        BoxPasses.Vertical<RG32, RG32Math>(src, dst, w, h, r);

    public readonly void Dispose()
    {
        copy?.Dispose();
        boxes?.Dispose();
    }
}
