using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

/// <summary>Small test images and a plain reference box blur.</summary>
internal static class TexImages
{
    public static RGBA32[] RandomRgba32(int n, int seed)
    {
        var rng = new Random(seed);
        var data = new RGBA32[n];
        for (var i = 0; i < n; i++) data[i] = new RGBA32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        return data;
    }

    public static RGBA64[] RandomRgba64(int n, int seed)
    {
        var rng = new Random(seed);
        var data = new RGBA64[n];
        for (var i = 0; i < n; i++) data[i] = new RGBA64((ushort)rng.Next(65536), (ushort)rng.Next(65536), (ushort)rng.Next(65536), (ushort)rng.Next(65536));
        return data;
    }

    public static ushort[] RandomR16(int n, int seed)
    {
        var rng = new Random(seed);
        var data = new ushort[n];
        for (var i = 0; i < n; i++) data[i] = (ushort)rng.Next(65536);
        return data;
    }

    /// <summary>
    /// Box blur of one channel by the definition: each pass averages the 2r + 1 neighbours along its
    /// axis (border pixels repeated) and rounds to nearest, ties to even.
    /// </summary>
    public static int[] ReferenceBoxBlur(int[] src, int w, int h, int r)
    {
        var mid = new int[src.Length];
        var dst = new int[src.Length];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            long sum = 0;
            for (var k = -r; k <= r; k++) sum += src[y * w + Math.Clamp(x + k, 0, w - 1)];
            mid[y * w + x] = (int)Math.Round(sum / (double)(2 * r + 1), MidpointRounding.ToEven);
        }
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            long sum = 0;
            for (var k = -r; k <= r; k++) sum += mid[Math.Clamp(y + k, 0, h - 1) * w + x];
            dst[y * w + x] = (int)Math.Round(sum / (double)(2 * r + 1), MidpointRounding.ToEven);
        }
        return dst;
    }
}
