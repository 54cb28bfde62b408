/*
 * Tests the per-pixel jobs that invert a texture's colours or turn them to grey, in place. A job
 * is handed one pixel array and runs over a count of elements, either directly through Run or
 * through Schedule followed by Complete. Alpha must come through both operations unchanged, and
 * each format must work in its own channel range, from 5 bits up to 16.
 */
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

public class InvertGrayscaleJobTests
{
    [Fact]
    public void InvertRGBA32_Pixel_ComplementsColourKeepsAlpha()
    {
        // Inverting is 255 minus the channel, so 10 gives 245 and 128 gives 127. The alphas 40 and
        // 0 stay as they are.
        var data = new[] { new RGBA32(10, 20, 30, 40), new RGBA32(0, 255, 128, 0) };
        var job = new InvertRGBA32Job(data);
        JobScheduler.Run(ref job, data.Length);
        Assert.Equal(new[] { new RGBA32(245, 235, 225, 40), new RGBA32(255, 0, 127, 0) }, data);
    }

    /// <summary>
    /// Red and blue have 5 bits and green has 6, so the complements are 31 - v and 63 - v: red 10
    /// becomes 21, green 40 becomes 23.
    /// </summary>
    [Fact]
    public void InvertRGB565_Pixel_ComplementsEachChannelInItsOwnWidth()
    {
        var data = new[] { new RGB565(31, 0, 1), new RGB565(10, 40, 20) };
        var job = new InvertRGB565Job(data);
        JobScheduler.Run(ref job, data.Length);
        Assert.Equal((0, 63, 30), (data[0].R, data[0].G, data[0].B));
        Assert.Equal((21, 23, 11), (data[1].R, data[1].G, data[1].B));
    }

    [Fact]
    public void InvertOtherFormats_Pixel_ComplementEveryColourChannel()
    {
        // The 16-bit formats subtract from 65535, so 1000 becomes 64535. The last channel of
        // RGBA64 is alpha and keeps its 4.
        byte[] bytes = [0, 1, 255];
        ushort[] r16 = [0, 1, 65535];
        RG32[] rg = [new(1, 65534)];
        RGB24[] rgb24 = [new(0, 100, 255)];
        RGB48[] rgb48 = [new(0, 1000, 65535)];
        RGBA64[] rgba64 = [new(1, 2, 3, 4)];
        var a = new InvertByteJob(bytes);
        var b = new InvertR16Job(r16);
        var c = new InvertRG32Job(rg);
        var d = new InvertRGB24Job(rgb24);
        var e = new InvertRGB48Job(rgb48);
        var f = new InvertRGBA64Job(rgba64);
        JobScheduler.Run(ref a, bytes.Length);
        JobScheduler.Run(ref b, r16.Length);
        JobScheduler.Run(ref c, rg.Length);
        JobScheduler.Run(ref d, rgb24.Length);
        JobScheduler.Run(ref e, rgb48.Length);
        JobScheduler.Run(ref f, rgba64.Length);
        Assert.Equal(new byte[] { 255, 254, 0 }, bytes);
        Assert.Equal(new ushort[] { 65535, 65534, 0 }, r16);
        Assert.Equal(new RG32(65534, 1), rg[0]);
        Assert.Equal(new RGB24(255, 155, 0), rgb24[0]);
        Assert.Equal(new RGB48(65535, 64535, 0), rgb48[0]);
        Assert.Equal(new RGBA64(65534, 65533, 65532, 4), rgba64[0]);
    }

    [Fact]
    public void InvertScheduledTwice_RandomBuffers_GivesBackTheStart()
    {
        var rgba = TexImages.RandomRgba32(10_000, 1);
        var rgba64 = TexImages.RandomRgba64(10_000, 2);
        var r565 = TexImages.RandomR16(10_000, 3).Select(v => new RGB565 { Value = v }).ToArray();
        var (a0, b0, c0) = ((RGBA32[])rgba.Clone(), (RGBA64[])rgba64.Clone(), (RGB565[])r565.Clone());
        for (var pass = 0; pass < 2; pass++)
        {
            // Complete has to return before the next pass, which reads what this one wrote. 10,000
            // does not split evenly by 97: 103 * 97 = 9,991 leaves 9 elements over.
            JobScheduler.Schedule(new InvertRGBA32Job(rgba), rgba.Length, 97).Complete();
            JobScheduler.Schedule(new InvertRGBA64Job(rgba64), rgba64.Length, 97).Complete();
            JobScheduler.Schedule(new InvertRGB565Job(r565), r565.Length, 97).Complete();
            // Without this check a job that did nothing would pass, since its buffer would still
            // equal the clone at the end.
            if (pass == 0) Assert.NotEqual(a0, rgba);
        }
        Assert.Equal(a0, rgba);
        Assert.Equal(b0, rgba64);
        Assert.Equal(c0, r565);
    }

    /// <summary>
    /// The expected values fit weights of 0.3, 0.59 and 0.11: 255 times each is 76.5, 150.45 and
    /// 28.05, cut to 76, 150 and 28. The weights sum to 1, so equal channels must come out
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, 100)]
    [InlineData(255, 0, 0, 76)]
    [InlineData(0, 255, 0, 150)]
    [InlineData(0, 0, 255, 28)]
    [InlineData(255, 255, 255, 255)]
    [InlineData(0, 0, 0, 0)]
    public void GrayscaleRGBA32_Pixel_WeightsChannelsAndTruncates(byte r, byte g, byte b, byte grey)
    {
        var data = new[] { new RGBA32(r, g, b, 77) };
        var job = new GrayscaleRGBA32Job(data);
        JobScheduler.Run(ref job, 1);
        Assert.Equal(new RGBA32(grey, grey, grey, 77), data[0]);
    }

    [Fact]
    public void GrayscaleOtherFormats_WhiteAndRed_StayWhiteAndGiveTheRedWeight()
    {
        // Full red in 16 bits gives 0.3 * 65535 = 19660.5, cut to 19660. White is the touchy case:
        // a weighted sum a hair under the maximum would truncate to one step below it.
        RGB24[] rgb24 = [new(255, 255, 255), new(255, 0, 0)];
        RGB48[] rgb48 = [new(65535, 65535, 65535), new(65535, 0, 0)];
        RGBA64[] rgba64 = [new(65535, 65535, 65535, 9), new(65535, 0, 0, 9)];
        JobScheduler.Schedule(new GrayscaleRGB24Job(rgb24), 2, 1).Complete();
        JobScheduler.Schedule(new GrayscaleRGB48Job(rgb48), 2, 1).Complete();
        JobScheduler.Schedule(new GrayscaleRGBA64Job(rgba64), 2, 1).Complete();
        Assert.Equal(new[] { new RGB24(255, 255, 255), new RGB24(76, 76, 76) }, rgb24);
        Assert.Equal(new[] { new RGB48(65535, 65535, 65535), new RGB48(19660, 19660, 19660) }, rgb48);
        Assert.Equal(new[] { new RGBA64(65535, 65535, 65535, 9), new RGBA64(19660, 19660, 19660, 9) }, rgba64);
    }
}
