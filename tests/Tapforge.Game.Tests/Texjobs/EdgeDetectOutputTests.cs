using System.Runtime.InteropServices;
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

/// <summary>
/// What every edge job writes for a table of images, as a digest of the buffer, against the
/// digests the jobs gave when these cases were written: however the jobs come to read the input,
/// the edge maps must stay the same.
/// </summary>
public class EdgeDetectOutputTests
{
    public static TheoryData<string, int, int, int, string> Cases() => new()
    {
        // format, width, height, batch size (0: the whole buffer on this thread), digest
        { "R16", 37, 23, 50, "218e4707b0929923" },
        { "RG32", 64, 17, 333, "24aff8c30980f259" },
        { "RGB24", 129, 9, 100, "d7b1ba2e565ad2a7" },
        { "RGB48", 1, 40, 7, "b155558a2b00649c" },
        { "RGBA32", 37, 23, 1, "46154157d63943df" },
        { "RGBA32", 300, 200, 4096, "843a0eec584b4dba" },
        { "RGBA32", 256, 256, 0, "91be3486efe2c699" },
        { "RGBA32", 1, 50, 3, "39afb622c9664830" },
        { "RGBA64", 45, 31, 64, "44ffb1357607723e" },
        { "RGBA32 steps", 96, 40, 700, "da955ffb02e1911c" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Execute_TableOfImages_WritesTheSameEdgeMaps(string format, int w, int h, int batch, string digest)
    {
        var n = w * h;
        var seed = w * 131 + h;
        var raw = MemoryMarshal.AsBytes(TexImages.RandomRgba64(n, seed).AsSpan()).ToArray();
        byte[] output = format switch
        {
            "R16" => Run(MemoryMarshal.Cast<byte, ushort>(raw).Slice(0, n).ToArray(), d => new EdgeDetectR16Job(d, w), batch),
            "RG32" => Run(MemoryMarshal.Cast<byte, RG32>(raw).Slice(0, n).ToArray(), d => new EdgeDetectRG32Job(d, w), batch),
            "RGB24" => Run(MemoryMarshal.Cast<byte, RGB24>(raw).Slice(0, n).ToArray(), d => new EdgeDetectRGB24Job(d, w), batch),
            "RGB48" => Run(MemoryMarshal.Cast<byte, RGB48>(raw).Slice(0, n).ToArray(), d => new EdgeDetectRGB48Job(d, w), batch),
            "RGBA32" => Run(MemoryMarshal.Cast<byte, RGBA32>(raw).Slice(0, n).ToArray(), d => new EdgeDetectRGBA32Job(d, w), batch),
            "RGBA64" => Run(MemoryMarshal.Cast<byte, RGBA64>(raw).Slice(0, n).ToArray(), d => new EdgeDetectRGBA64Job(d, w), batch),
            _ => Run(Steps(n, w), d => new EdgeDetectRGBA32Job(d, w), batch),
        };
        var actual = Digest(output);
        Assert.True(digest == actual, format + " " + w + "x" + h + ": " + actual);
    }

    /// <summary>Black and white blocks: full steps, capped edges and flat stretches.</summary>
    private static RGBA32[] Steps(int n, int w)
    {
        var steps = new RGBA32[n];
        for (var i = 0; i < n; i++) steps[i] = (i / 5 + i / w / 3) % 2 == 0 ? new RGBA32(255, 255, 255, 9) : new RGBA32(0, 0, 0, 200);
        return steps;
    }

    private static byte[] Run<TPixel, TJob>(TPixel[] data, Func<TPixel[], TJob> make, int batch)
        where TPixel : unmanaged
        where TJob : struct, IParallelJob
    {
        if (batch > 0)
        {
            JobScheduler.Schedule(make(data), data.Length, batch).Complete();
        }
        else
        {
            var job = make(data);
            JobScheduler.Run(ref job, data.Length);
        }
        return MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
    }

    private static string Digest(byte[] bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16");
    }
}
