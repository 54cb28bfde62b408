using System.Numerics;
using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// The two running-sum passes of a box blur, shared by the box and Gaussian jobs of every pixel
/// format. Each output is the average of the 2r + 1 values around it along one axis, positions
/// past the border repeating the border pixel; the sum is updated by one add and one subtract
/// per pixel, so the cost does not depend on the radius.
/// </summary>
internal static class BoxPasses
{
    // Columns handled together by the vertical pass: walking a strip of neighbouring columns row by
    // row reads whole cache lines instead of one pixel per line per row.
    private const int ColumnStrip = 32;

    /// <summary>True when a w x h image fits in a buffer of <paramref name="length"/> pixels.</summary>
    public static bool Fits(int length, int w, int h) => w > 0 && h > 0 && (long)w * h <= length;

    /// <summary>Why a job will leave its buffer alone, or null when the image is usable.</summary>
    public static string? Problem(string job, int length, int w, int h)
    {
        if (Fits(length, w, h)) return null;
        return job + " skipped: a " + w + "x" + h + " image does not fit a buffer of " + length + " pixels.";
    }

    public static void Horizontal<TPixel, TMath>(ReadOnlySpan<TPixel> src, Span<TPixel> dst, int w, int h, int r)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        if (!Fits(Math.Min(src.Length, dst.Length), w, h)) return;
        if (r < 0) r = 0;
        var f = 1f / (2 * r + 1);
        var seed = (float)(r + 1);
        var y0 = 0;
        if (typeof(TPixel) == typeof(RGBA32) && BoxPassesRgba32.IsSupported && 2 * r + 1 <= w)
        {
            y0 = BoxPassesRgba32.Horizontal(MemoryMarshal.Cast<TPixel, RGBA32>(src), MemoryMarshal.Cast<TPixel, RGBA32>(dst), w, h, r, f, seed);
        }
        for (var y = y0; y < h; y++)
        {
            var row = src.Slice(y * w, w);
            var output = dst.Slice(y * w, w);
            if (2 * r + 1 <= w) RowInside<TPixel, TMath>(row, output, r, f, seed);
            else RowClamped<TPixel, TMath>(row, output, r, f, seed);
        }
    }

    public static void Vertical<TPixel, TMath>(ReadOnlySpan<TPixel> src, Span<TPixel> dst, int w, int h, int r)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        if (!Fits(Math.Min(src.Length, dst.Length), w, h)) return;
        if (r < 0) r = 0;
        var f = 1f / (2 * r + 1);
        var seed = (float)(r + 1);
        var x0 = 0;
        if (typeof(TPixel) == typeof(RGBA32) && BoxPassesRgba32.IsSupported)
        {
            x0 = BoxPassesRgba32.Vertical(MemoryMarshal.Cast<TPixel, RGBA32>(src), MemoryMarshal.Cast<TPixel, RGBA32>(dst), w, h, r, f, seed);
        }
        Span<Vector4> acc = stackalloc Vector4[ColumnStrip];
        for (; x0 < w; x0 += ColumnStrip)
        {
            var n = Math.Min(ColumnStrip, w - x0);
            VerticalStrip<TPixel, TMath>(src, dst, w, h, r, f, seed, x0, acc[..n]);
        }
    }

    /// <summary>The vertical pass over the columns x0 .. x0 + sums.Length - 1.</summary>
    private static void VerticalStrip<TPixel, TMath>(ReadOnlySpan<TPixel> src, Span<TPixel> dst, int w, int h, int r, float f, float seed, int x0, Span<Vector4> sums)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        var n = sums.Length;
        var first = src.Slice(x0, n);
        var last = src.Slice((h - 1) * w + x0, n);
        for (var c = 0; c < n; c++) sums[c] = seed * TMath.Load(first[c]);
        for (var k = 0; k < r; k++)
        {
            var row = src.Slice(Math.Min(k, h - 1) * w + x0, n);
            for (var c = 0; c < n; c++) sums[c] += TMath.Load(row[c]);
        }
        // Rows past either border repeat the border row; inside the radius limit this is exactly
        // the left-edge / middle / right-edge split of the horizontal pass.
        for (var y = 0; y < h; y++)
        {
            var add = y + r <= h - 1 ? src.Slice((y + r) * w + x0, n) : last;
            var sub = y - r - 1 >= 0 ? src.Slice((y - r - 1) * w + x0, n) : first;
            var output = dst.Slice(y * w + x0, n);
            for (var c = 0; c < n; c++)
            {
                sums[c] += TMath.Load(add[c]) - TMath.Load(sub[c]);
                output[c] = TMath.Nearest(sums[c] * f);
            }
        }
    }

    private static void RowInside<TPixel, TMath>(ReadOnlySpan<TPixel> row, Span<TPixel> output, int r, float f, float seed)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        var w = row.Length;
        var first = TMath.Load(row[0]);
        var last = TMath.Load(row[w - 1]);
        var acc = seed * first;
        for (var k = 0; k < r; k++) acc += TMath.Load(row[k]);
        for (var x = 0; x <= r; x++)
        {
            acc += TMath.Load(row[x + r]) - first;
            output[x] = TMath.Nearest(acc * f);
        }
        for (var x = r + 1; x <= w - r - 1; x++)
        {
            acc += TMath.Load(row[x + r]) - TMath.Load(row[x - r - 1]);
            output[x] = TMath.Nearest(acc * f);
        }
        for (var x = w - r; x < w; x++)
        {
            acc += last - TMath.Load(row[x - r - 1]);
            output[x] = TMath.Nearest(acc * f);
        }
    }

    // A window wider than the row: same running sum, every index clamped into the row.
    private static void RowClamped<TPixel, TMath>(ReadOnlySpan<TPixel> row, Span<TPixel> output, int r, float f, float seed)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        var w = row.Length;
        var acc = seed * TMath.Load(row[0]);
        for (var k = 0; k < r; k++) acc += TMath.Load(row[Math.Min(k, w - 1)]);
        for (var x = 0; x < w; x++)
        {
            acc += TMath.Load(row[Math.Min(x + r, w - 1)]) - TMath.Load(row[Math.Max(x - r - 1, 0)]);
            output[x] = TMath.Nearest(acc * f);
        }
    }
}
