/*
 * Tests the Gaussian blur jobs, which approximate a Gaussian with three box blurs run one after
 * another. BoxesForGauss turns sigma into three odd widths, and a width w gives the radius (w - 1)
 * / 2 of one box blur. Some tests check properties of the result, such as a flat image staying
 * flat or one pixel spreading symmetrically; others run the three box blurs by hand and demand
 * identical pixels. The jobs write into the array they are given, so comparisons with an input use
 * a clone taken beforehand.
 */
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

public class GaussianBlurJobTests
{
    /// <summary>
    /// A negative sigma gives the same widths as its positive twin: -2 and 2 both yield 3, 3, 5.
    /// Sigma 0 yields widths of 1, which means radius 0 and no blur.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 3f)] // mIdeal is exactly 1.5, which goes to 2
    [InlineData(2f, 3f, 3f, 5f)]
    [InlineData(3f, 5f, 5f, 7f)]
    [InlineData(5f, 9f, 9f, 11f)]
    [InlineData(-2f, 3f, 3f, 5f)]
    public void BoxesForGauss_Sigma_GivesOddWidths(float sigma, float b0, float b1, float b2)
    {
        var boxes = new float[3];
        GaussianBlurRGBA32Job.BoxesForGauss(sigma, boxes);
        Assert.Equal(new[] { b0, b1, b2 }, boxes);
    }

    [Fact]
    public void Execute_SigmaZero_LeavesTheImage()
    {
        var data = TexImages.RandomRgba32(10 * 10, 3);
        var before = (RGBA32[])data.Clone();
        JobScheduler.Schedule(new GaussianBlurRGBA32Job(data, 10, 10, 0f)).Complete();
        Assert.Equal(before, data);
    }

    [Fact]
    public void Execute_UniformImage_StaysUnchanged()
    {
        // At sigma 3 the widest box is 7, so the full channel sums to 7 * 65535 = 458745, which
        // does not fit in 16 bits. The small values 1 and 12 must not drift through rounding.
        var data = Enumerable.Repeat(new RGBA64(1, 30000, 65535, 12), 20 * 20).ToArray();
        JobScheduler.Schedule(new GaussianBlurRGBA64Job(data, 20, 20, 3f)).Complete();
        Assert.All(data, p => Assert.Equal(new RGBA64(1, 30000, 65535, 12), p));
    }

    [Fact]
    public void Execute_SingleWhitePixel_SpreadsEvenlyInXAndY()
    {
        // The centre is 10 pixels from each edge, so a spread of 4 keeps the borders out of the
        // result.
        const int n = 21, c = 10;
        var data = new ushort[n * n];
        data[c * n + c] = 65535;
        JobScheduler.Schedule(new GaussianBlurR16Job(data, n, n, 2f)).Complete();
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var v = data[y * n + x];
            // Rows are rounded before columns in each of the three blurs, so x and y agree to within
            // one rounding step per blur; mirror images agree exactly.
            Assert.InRange(Math.Abs(v - data[x * n + y]), 0, 3);
            Assert.Equal(v, data[y * n + (n - 1 - x)]);
            Assert.Equal(v, data[(n - 1 - y) * n + x]);
        }
        // Widths 3, 3, 5 weigh offsets 0 to 4 by 9, 8, 6, 3 and 1 out of 45. The centre therefore
        // holds about 65535 * (9 / 45) * (9 / 45) = 2621, its neighbour 2330 and the pixel 4 away
        // still 291.
        Assert.True(data[c * n + c] > data[c * n + c + 1]);
        Assert.True(data[c * n + c + 1] > data[c * n + c + 2]);
        Assert.Equal(0, data[0]);
        // Radii 1, 1, 2 reach at most 4 pixels from the centre.
        Assert.NotEqual(0, data[c * n + c + 4]);
        Assert.Equal(0, data[c * n + c + 5]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4f)]
    public void Execute_RandomImage_EqualsThreeBoxBlursOfTheGivenRadii(float sigma)
    {
        const int w = 23, h = 17;
        var data = TexImages.RandomRgba32(w * h, 11);
        var expected = (RGBA32[])data.Clone();
        var boxes = new float[3];
        GaussianBlurRGBA32Job.BoxesForGauss(sigma, boxes);
        // Each box blur works on the output of the one before, so all three share one array.
        foreach (var width in boxes)
        {
            var box = new BoxBlurRGBA32Job(expected, w, h, (int)((width - 1) / 2));
            JobScheduler.Run(ref box);
        }
        var job = new GaussianBlurRGBA32Job(data, w, h, sigma);
        JobScheduler.Schedule(job).Complete();
        Assert.Equal(expected, data);
        // The job's working buffers must be released by the time Complete has returned.
        Assert.True(job.copy.IsReleased && job.boxes.IsReleased);
    }

    [Fact]
    public void Execute_OtherFormats_MatchTheirBoxBlurs()
    {
        const int w = 9, h = 9;
        var rgb24 = TexImages.RandomRgba32(w * h, 4).Select(p => new RGB24(p.R, p.G, p.B)).ToArray();
        var rgb48 = TexImages.RandomRgba64(w * h, 5).Select(p => new RGB48(p.R, p.G, p.B)).ToArray();
        var rg32 = TexImages.RandomRgba64(w * h, 6).Select(p => new RG32(p.R, p.G)).ToArray();
        var (e24, e48, e32) = ((RGB24[])rgb24.Clone(), (RGB48[])rgb48.Clone(), (RG32[])rg32.Clone());
        // sigma 2: radii 1, 1, 2
        foreach (var r in new[] { 1, 1, 2 })
        {
            var a = new BoxBlurRGB24Job(e24, w, h, r);
            var b = new BoxBlurRGB48Job(e48, w, h, r);
            var c = new BoxBlurRG32Job(e32, w, h, r);
            JobScheduler.Run(ref a);
            JobScheduler.Run(ref b);
            JobScheduler.Run(ref c);
        }
        JobScheduler.Schedule(new GaussianBlurRGB24Job(rgb24, w, h, 2f)).Complete();
        JobScheduler.Schedule(new GaussianBlurRGB48Job(rgb48, w, h, 2f)).Complete();
        JobScheduler.Schedule(new GaussianBlurRG32Job(rg32, w, h, 2f)).Complete();
        Assert.Equal(e24, rgb24);
        Assert.Equal(e48, rgb48);
        Assert.Equal(e32, rg32);
    }

    /// <summary>
    /// NaN compares false with every number, so it can slip past a range check on sigma; here it
    /// must act like sigma 0.
    /// </summary>
    [Fact]
    public void Execute_SigmaNotANumber_LeavesTheImage()
    {
        var data = TexImages.RandomRgba32(16, 8);
        var before = (RGBA32[])data.Clone();
        JobScheduler.Schedule(new GaussianBlurRGBA32Job(data, 4, 4, float.NaN)).Complete();
        Assert.Equal(before, data);
    }
}
