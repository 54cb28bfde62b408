using System.Runtime.InteropServices;
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

/// <summary>
/// The per-pixel jobs run a whole batch in one call; what they write must be what one call per
/// pixel writes, however the batches cut the rows (widths that are no multiple of a vector, batch
/// ends inside a row, the last row and column).
/// </summary>
public class RangeJobTests
{
    public static TheoryData<int, int, int> Shapes => new()
    {
        // width, height, batch size
        { 37, 23, 1 },
        { 37, 23, 50 },
        { 64, 17, 333 },
        { 1, 40, 7 },
        { 129, 9, 100_000 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void InvertGreyEdgeRgba32_Batches_MatchOnePixelAtATime(int w, int h, int batch)
    {
        var source = TexImages.RandomRgba32(w * h, w * 31 + h);
        Check(source, d => new InvertRGBA32Job(d), batch);
        Check(source, d => new GrayscaleRGBA32Job(d), batch);
        Check(source, d => new EdgeDetectRGBA32Job(d, w), batch);
        // Flat images and full steps: the capped and the zero edges.
        var steps = new RGBA32[w * h];
        for (var i = 0; i < steps.Length; i++) steps[i] = (i / 3 + i / w) % 2 == 0 ? new RGBA32(255, 255, 255, 9) : new RGBA32(0, 0, 0, 200);
        Check(steps, d => new EdgeDetectRGBA32Job(d, w), batch);
        Check(steps, d => new GrayscaleRGBA32Job(d), batch);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OtherFormats_Batches_MatchOnePixelAtATime(int w, int h, int batch)
    {
        var rgba64 = TexImages.RandomRgba64(w * h, w + h);
        var r16 = TexImages.RandomR16(w * h, w * h);
        var bytes = MemoryMarshal.AsBytes(TexImages.RandomRgba32(w * h, 5).AsSpan()).ToArray();
        var rgb24 = MemoryMarshal.Cast<byte, RGB24>(bytes.AsSpan(0, w * h * 3)).ToArray();
        var rgb565 = MemoryMarshal.Cast<ushort, RGB565>(r16.AsSpan()).ToArray();
        Check(rgba64, d => new InvertRGBA64Job(d), batch);
        Check(rgba64, d => new GrayscaleRGBA64Job(d), batch);
        Check(rgba64, d => new EdgeDetectRGBA64Job(d, w), batch);
        Check(r16, d => new InvertR16Job(d), batch);
        Check(r16, d => new EdgeDetectR16Job(d, w), batch);
        Check(bytes, d => new InvertByteJob(d), batch);
        Check(rgb24, d => new InvertRGB24Job(d), batch);
        Check(rgb24, d => new GrayscaleRGB24Job(d), batch);
        Check(rgb565, d => new InvertRGB565Job(d), batch);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(199)] // batches end just before a row's end, so the rows a batch saves are shared
    [InlineData(200)]
    [InlineData(450)]
    public void EdgeDetect_ManyBatchesOnTheThreads_MatchOnePixelAtATime(int batch)
    {
        // Batches race for the rows they share: run it often enough to meet both orders.
        const int W = 200;
        var source = TexImages.RandomRgba32(W * 120, batch);
        var r16 = TexImages.RandomR16(W * 120, batch);
        for (var round = 0; round < 25; round++)
        {
            Check(source, d => new EdgeDetectRGBA32Job(d, W), batch);
            Check(r16, d => new EdgeDetectR16Job(d, W), batch);
        }
    }

    [Fact]
    public void InvertRGBA32_Twice_GivesBackTheBuffer()
    {
        var source = TexImages.RandomRgba32(1000, 3);
        var data = (RGBA32[])source.Clone();
        JobScheduler.Schedule(new InvertRGBA32Job(data), data.Length, 64).Complete();
        JobScheduler.Schedule(new InvertRGBA32Job(data), data.Length, 64).Complete();
        Assert.Equal(source, data);
    }

    [Fact]
    public void EdgeDetectRGBA32_RunAgainAfterItsCopyWasReleased_FailsInsteadOfReadingPastIt()
    {
        var data = TexImages.RandomRgba32(64 * 64, 9);
        var job = new EdgeDetectRGBA32Job(data, 64);
        JobScheduler.Schedule(job, data.Length, 256).Complete();

        Assert.Throws<IndexOutOfRangeException>(() => job.Execute(0, data.Length));
    }

    private static void Check<TPixel, TJob>(TPixel[] source, Func<TPixel[], TJob> make, int batch)
        where TJob : struct, IParallelJob
    {
        var expected = (TPixel[])source.Clone();
        var single = make(expected);
        for (var i = 0; i < expected.Length; i++) single.Execute(i);
        (single as IDisposable)?.Dispose();

        var actual = (TPixel[])source.Clone();
        JobScheduler.Schedule(make(actual), actual.Length, batch).Complete();

        Assert.Equal(expected, actual);
    }
}
