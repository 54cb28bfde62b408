/*
 * Checks the box blur jobs for several pixel formats, using images whose result is known by hand
 * and TexImages.ReferenceBoxBlur for random ones. A job is built from a buffer, width, height and
 * radius, then run through JobScheduler, and the result is read from the same buffer. Completing a
 * scheduled job also releases its working copy. If the size does not fit the buffer, the job logs
 * a line and leaves the pixels alone.
 */
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

public class BoxBlurJobTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Execute_UniformImage_StaysUnchanged(int radius)
    {
        // The mean of equal values must be that value, at the borders too. With radius 4 the
        // window is 9 wide, and nine times 65535 no longer fits in 16 bits, so a narrow running
        // sum would show up here.
        var rgba = Enumerable.Repeat(new RGBA32(200, 13, 77, 255), 9 * 12).ToArray();
        var rgb48 = Enumerable.Repeat(new RGB48(65535, 1, 40000), 9 * 12).ToArray();
        JobScheduler.Schedule(new BoxBlurRGBA32Job(rgba, 12, 9, radius)).Complete();
        JobScheduler.Schedule(new BoxBlurRGB48Job(rgb48, 12, 9, radius)).Complete();
        Assert.All(rgba, p => Assert.Equal(new RGBA32(200, 13, 77, 255), p));
        Assert.All(rgb48, p => Assert.Equal(new RGB48(65535, 1, 40000), p));
    }

    [Fact]
    public void Execute_OnePixelWhiteLineRadiusOne_BecomesThreeColumnsOf85()
    {
        const int w = 7, h = 5;
        var data = new RGBA32[w * h];
        // Across the line each window of three holds one white pixel, and 255 / 3 is 85. Down the
        // columns the values are equal, so the vertical blur changes nothing.
        for (var y = 0; y < h; y++) data[y * w + 3] = new RGBA32(255, 255, 255, 255);
        var job = new BoxBlurRGBA32Job(data, w, h, 1);
        JobScheduler.Run(ref job);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var v = (byte)(x is >= 2 and <= 4 ? 85 : 0);
            Assert.Equal(new RGBA32(v, v, v, v), data[y * w + x]);
        }
    }

    [Fact]
    public void Execute_RadiusZero_LeavesEveryPixel()
    {
        var data = TexImages.RandomRgba32(8 * 6, 5);
        var before = (RGBA32[])data.Clone();
        var job = new BoxBlurRGBA32Job(data, 8, 6, 0);
        JobScheduler.Run(ref job);
        Assert.Equal(before, data);
    }

    [Fact]
    public void BoxBlurHorizontal_RightEdge_RepeatsTheLastPixel()
    {
        ushort[] row = [0, 0, 0, 90];
        var output = new ushort[4];
        var job = new BoxBlurR16Job(row, 4, 1, 1);
        // At x 2 the window is 0, 0, 90, which gives 30. At x 3 the missing right neighbour counts
        // as another 90, so 0, 90, 90 gives 60.
        job.BoxBlurHorizontal(row, output);
        Assert.Equal(new ushort[] { 0, 0, 30, 60 }, output);
    }

    [Theory]
    [InlineData(9, 7, 1)]
    [InlineData(9, 7, 3)]
    [InlineData(16, 16, 5)]
    [InlineData(5, 5, 2)]   // window as wide as the image
    [InlineData(6, 4, 3)]   // wider than the image: border pixels repeated
    [InlineData(1, 1, 0)]
    public void Execute_RandomImage_MatchesTheDefinitionPerChannel(int w, int h, int r)
    {
        var data = TexImages.RandomRgba32(w * h, w * 100 + h * 10 + r);
        var channels = new int[4][];
        for (var c = 0; c < 4; c++)
        {
            // The reference blurs one plane of ints, so each channel is split off first. This must
            // happen before the job runs, because the job overwrites data.
            channels[c] = TexImages.ReferenceBoxBlur(data.Select(p => (int)(c switch { 0 => p.R, 1 => p.G, 2 => p.B, _ => p.A })).ToArray(), w, h, r);
        }
        JobScheduler.Schedule(new BoxBlurRGBA32Job(data, w, h, r)).Complete();
        for (var i = 0; i < data.Length; i++)
        {
            Assert.Equal(new RGBA32((byte)channels[0][i], (byte)channels[1][i], (byte)channels[2][i], (byte)channels[3][i]), data[i]);
        }
    }

    [Fact]
    public void Execute_SixteenBitFormats_MatchTheDefinition()
    {
        const int w = 11, h = 8, r = 2;
        var r16 = TexImages.RandomR16(w * h, 9);
        var expected = TexImages.ReferenceBoxBlur(r16.Select(v => (int)v).ToArray(), w, h, r);
        // Green mirrors red, so swapped or mixed channels would fail. ToArray copies the values
        // now, before the first job blurs r16 in place.
        var rg = r16.Select(v => new RG32(v, (ushort)(65535 - v))).ToArray();
        var expectedG = TexImages.ReferenceBoxBlur(rg.Select(p => (int)p.G).ToArray(), w, h, r);
        JobScheduler.Schedule(new BoxBlurR16Job(r16, w, h, r)).Complete();
        JobScheduler.Schedule(new BoxBlurRG32Job(rg, w, h, r)).Complete();
        Assert.Equal(expected.Select(v => (ushort)v).ToArray(), r16);
        Assert.Equal(expected, rg.Select(p => (int)p.R).ToArray());
        Assert.Equal(expectedG, rg.Select(p => (int)p.G).ToArray());
    }

    [Fact]
    public void Complete_ScheduledJob_ReleasesTheWorkingCopy()
    {
        var data = TexImages.RandomRgba32(16, 1);
        var job = new BoxBlurRGBA32Job(data, 4, 4, 1);
        Assert.False(job.copy.IsReleased);
        JobScheduler.Schedule(job).Complete();
        Assert.True(job.copy.IsReleased);
    }

    [Fact]
    public void Execute_SizeLargerThanBuffer_LogsAndLeavesTheBuffer()
    {
        var data = TexImages.RandomRgba32(10, 2);
        var before = (RGBA32[])data.Clone();
        var lines = new List<string>();
        void Listen(Tapforge.Engine.Core.LogLevel level, string message)
        {
            lock (lines) lines.Add(message);
        }
        Tapforge.Engine.Core.Log.Written += Listen;
        try
        {
            // A 4x4 image needs 16 pixels and the buffer has 10, so the job must stop before it
            // writes any of them.
            JobScheduler.Schedule(new BoxBlurRGBA32Job(data, 4, 4, 1)).Complete();
        }
        finally
        {
            Tapforge.Engine.Core.Log.Written -= Listen;
        }
        Assert.Equal(before, data);
        Assert.Contains("BoxBlurRGBA32Job skipped: a 4x4 image does not fit a buffer of 10 pixels.", lines);
    }
}
