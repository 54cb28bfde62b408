/*
 * Checks the edge detection jobs, which replace each pixel with the larger of its brightness steps
 * to the right and lower neighbours. Brightness is the sum of the colour channels; alpha stays out
 * of it and is kept. A neighbour outside the image counts as the pixel itself, giving a step of 0,
 * and a step too large for the channel type is capped at its maximum. Jobs work on the buffer they
 * are given, so each test builds its own image and reads the result from it.
 */
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

public class EdgeDetectJobTests
{
    /// <summary>
    /// Complete waits for the whole job, so the callers' asserts read finished pixels.
    /// </summary>
    private static void RunScheduled<T>(T job, int length) where T : struct, IParallelJob =>
        JobScheduler.Schedule(job, length, 3).Complete();

    [Fact]
    public void Execute_UniformImage_BecomesBlackKeepingAlpha()
    {
        var data = Enumerable.Repeat(new RGBA32(90, 40, 10, 123), 6 * 4).ToArray();
        RunScheduled(new EdgeDetectRGBA32Job(data, 6), data.Length);
        Assert.All(data, p => Assert.Equal(new RGBA32(0, 0, 0, 123), p));
    }

    [Fact]
    public void Execute_VerticalBoundary_WritesTheBrightnessStepLeftOfIt()
    {
        const int w = 4, h = 3;
        var data = new RGBA32[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) data[y * w + x] = x < 2 ? new RGBA32(0, 0, 0, 255) : new RGBA32(50, 50, 50, 7);
        RunScheduled(new EdgeDetectRGBA32Job(data, w), data.Length);
        for (var y = 0; y < h; y++)
        {
            Assert.Equal(new RGBA32(0, 0, 0, 255), data[y * w]);
            // The black pixel meets 50 + 50 + 50 on its right, a step of 150. The pixels right of
            // the boundary have equal neighbours and become 0, and the change of alpha from 255 to
            // 7 adds nothing.
            Assert.Equal(new RGBA32(150, 150, 150, 255), data[y * w + 1]);
            Assert.Equal(new RGBA32(0, 0, 0, 7), data[y * w + 2]);
            Assert.Equal(new RGBA32(0, 0, 0, 7), data[y * w + 3]);
        }
    }

    [Fact]
    public void Execute_KnownImage_TakesTheLargerOfRightAndDownSteps()
    {
        // 3 x 2:   10 20 60
        //           0 25 61
        ushort[] data = [10, 20, 60, 0, 25, 61];
        var job = new EdgeDetectR16Job(data, 3);
        JobScheduler.Run(ref job, data.Length);
        // (0,0): right 10, down 10; (1,0): right 40, down 5; (2,0): right self, down 1;
        // (0,1): right 25, down self; (1,1): right 36; (2,1): itself both ways.
        Assert.Equal(new ushort[] { 10, 40, 1, 25, 36, 0 }, data);
    }

    [Fact]
    public void Execute_BottomRightPixel_AlwaysGetsZero()
    {
        var data = TexImages.RandomRgba32(5 * 4, 21);
        // Alpha is read before the run because the job overwrites the image. The last pixel has
        // neither neighbour, so its colour is 0 whatever the random values are.
        var alpha = data[^1].A;
        RunScheduled(new EdgeDetectRGBA32Job(data, 5), data.Length);
        Assert.Equal(new RGBA32(0, 0, 0, alpha), data[^1]);
    }

    [Fact]
    public void Execute_OnePixelWideImage_ComparesOnlyWithTheNextRow()
    {
        // The sums are 10, 30, 30 and 15, so the steps down are 20, 0 and 15, then 0 for the last.
        // Pure green and pure blue of 30 count as equally bright.
        RGB24[] data = [new(10, 0, 0), new(0, 30, 0), new(0, 0, 30), new(5, 5, 5)];
        RunScheduled(new EdgeDetectRGB24Job(data, 1), data.Length);
        Assert.Equal(new[] { new RGB24(20, 20, 20), new RGB24(0, 0, 0), new RGB24(15, 15, 15), new RGB24(0, 0, 0) }, data);
    }

    [Fact]
    public void Execute_BlackToWhiteStep_SaturatesInsteadOfWrapping()
    {
        // A plain cast would wrap: 762 would become 250 in a byte, and 65536 would become 0 in 16
        // bits, making a strong edge vanish.
        RGBA32[] rgba = [new(0, 0, 0, 1), new(255, 255, 255, 2)];
        RGB24[] rgb = [new(255, 255, 255), new(1, 2, 0)]; // step 762
        RGB48[] rgb48 = [new(0, 0, 0), new(65535, 65535, 65535)];
        RGBA64[] rgba64 = [new(0, 0, 0, 3), new(65535, 0, 1, 4)]; // step 65536
        RG32[] rg = [new(0, 0), new(65535, 65535)];
        RunScheduled(new EdgeDetectRGBA32Job(rgba, 2), 2);
        RunScheduled(new EdgeDetectRGB24Job(rgb, 2), 2);
        RunScheduled(new EdgeDetectRGB48Job(rgb48, 2), 2);
        RunScheduled(new EdgeDetectRGBA64Job(rgba64, 2), 2);
        RunScheduled(new EdgeDetectRG32Job(rg, 2), 2);
        Assert.Equal(new RGBA32(255, 255, 255, 1), rgba[0]);
        Assert.Equal(new RGB24(255, 255, 255), rgb[0]);
        Assert.Equal(new RGB48(65535, 65535, 65535), rgb48[0]);
        Assert.Equal(new RGBA64(65535, 65535, 65535, 3), rgba64[0]);
        Assert.Equal(new RG32(65535, 65535), rg[0]);
    }

    [Fact]
    public void Execute_StepJustBelowTheMaximum_IsWrittenAsIs()
    {
        // The sum 85 + 85 + 84 is one short of the byte maximum, so a cap that sets in too early
        // would be noticed.
        RGBA32[] data = [new(0, 0, 0, 0), new(85, 85, 84, 0)]; // step 254
        RunScheduled(new EdgeDetectRGBA32Job(data, 2), 2);
        Assert.Equal(new RGBA32(254, 254, 254, 0), data[0]);
    }

    [Fact]
    public void Execute_WidthNotPositive_LeavesTheImage()
    {
        var data = TexImages.RandomRgba32(6, 2);
        var before = (RGBA32[])data.Clone();
        // With a width of 0 there are no rows to find neighbours in, so the job must leave the
        // pixels as they are and not throw.
        RunScheduled(new EdgeDetectRGBA32Job(data, 0), data.Length);
        Assert.Equal(before, data);
    }

    [Fact]
    public void Complete_ScheduledJob_ReleasesTheCopy()
    {
        var data = TexImages.RandomRgba32(64, 2);
        var job = new EdgeDetectRGBA32Job(data, 8);
        RunScheduled(job, data.Length);
        // The job is a struct and was passed by value, so the release is visible here only because
        // both values refer to the same copy.
        Assert.True(job.copy.IsReleased);
    }
}
