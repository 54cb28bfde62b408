using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Gaussian blur of a RGB48 pixel buffer in place (R, G and B alike), approximated by three box blurs
/// whose widths match the Gaussian's variance, so the cost does not depend on <see cref="sigma"/>.
/// Run it as a single job; the working buffers go back to the pool when the job completes.
/// </summary>
public struct GaussianBlurRGB48Job : IJob, IDisposable
{
    public JobBuffer<RGB48> copy;
    public RGB48[] results;
    public int w;
    public int h;
    public float sigma;
    public JobBuffer<float> boxes;

    public GaussianBlurRGB48Job(RGB48[] data, int texture_width, int texture_height, float sigma)
    {
        results = TexjobInput.Check(data, nameof(GaussianBlurRGB48Job));
        copy = JobBuffer<RGB48>.CopyOf(results);
        w = texture_width;
        h = texture_height;
        this.sigma = TexjobInput.CheckSigma(sigma, w, h, nameof(GaussianBlurRGB48Job));
        boxes = JobBuffer<float>.Zeroed(3);
        TexjobInput.CheckSize(results.Length, w, h, nameof(GaussianBlurRGB48Job));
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

    public readonly void BoxBlurHorizontal(ReadOnlySpan<RGB48> src, Span<RGB48> dst, int r) =>
        BoxPasses.Horizontal<RGB48, RGB48Math>(src, dst, w, h, r);

    public readonly void BoxBlurTotal(ReadOnlySpan<RGB48> src, Span<RGB48> dst, int r) =>
        BoxPasses.Vertical<RGB48, RGB48Math>(src, dst, w, h, r);

    public readonly void Dispose()
    {
        copy?.Dispose();
        boxes?.Dispose();
    }
}
