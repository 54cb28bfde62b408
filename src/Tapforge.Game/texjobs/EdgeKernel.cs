using System.Runtime.CompilerServices;

namespace Tapforge.Game.Texjobs;

/// <summary>The per-pixel rule of the edge jobs, shared by every pixel format.</summary>
internal static class EdgeKernel
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TPixel At<TPixel, TMath>(ReadOnlySpan<TPixel> copy, int i, int last, int width, ulong columnTest)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        var self = copy[i];
        var s = TMath.Brightness(self);
        // The last row compares with itself downwards, the last column with itself to the right.
        var next = i + width <= last ? i + width : i;
        var right = EndsRow(i + 1, columnTest) ? i : i + 1;
        var dv = Abs(s - TMath.Brightness(copy[next]));
        var dh = Abs(s - TMath.Brightness(copy[right]));
        return TMath.Edge(Max(dv, dh), self);
    }

    /// <summary>
    /// Pixels [<paramref name="start"/>, <paramref name="end"/>) of <paramref name="results"/> from
    /// <paramref name="copy"/>, in one loop: the bulk of a batch of every edge job whose format has
    /// no vector path of its own. In place (the same buffer twice) it is right while every pixel it
    /// reads lies in [start, end) or before nothing: it goes in ascending order.
    /// </summary>
    public static void Range<TPixel, TMath>(ReadOnlySpan<TPixel> copy, Span<TPixel> results, int start, int end, int last, int width, ulong columnTest)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        for (var i = start; i < end; i++) results[i] = At<TPixel, TMath>(copy, i, last, width, columnTest);
    }

    /// <summary>
    /// Starts batch [<paramref name="start"/>, <paramref name="end"/>) of an in-place pass (see
    /// <see cref="EdgeRows"/>): saves the rows of its head when a batch before it may read them, and
    /// returns where its pixels begin to read past its end; the ones before that read only the
    /// batch's own pixels, which it has not written yet, and may go in place.
    /// </summary>
    public static int Begin<TPixel>(Span<TPixel> pixels, Span<TPixel> saved, EdgeRows rows, int start, int end, int last, int width)
    {
        // A released job (run twice) or a range past the buffer must fail here, loudly.
        if (saved.Length <= last || pixels.Length <= last || start < 0 || end > last + 1 || start > end || width <= 0)
        {
            throw new IndexOutOfRangeException("Edge detection over pixels " + start + " to " + end + " of " + (last + 1) + " with saved rows for " + saved.Length + ".");
        }
        if (start > 0 && start < end) rows.Save<TPixel>(pixels, saved, width, start / width, Math.Min(start + width - 1, last) / width);
        return Math.Max(start, end - width);
    }

    /// <summary>Saves the rows a batch ending at <paramref name="end"/> reads past its end, unless they are saved already.</summary>
    public static void SavePast<TPixel>(Span<TPixel> pixels, Span<TPixel> saved, EdgeRows rows, int end, int last, int width)
    {
        if (end <= last) rows.Save<TPixel>(pixels, saved, width, end / width, Math.Min(end + width - 1, last) / width);
    }

    /// <summary>
    /// The rest of the batch from <paramref name="from"/>: what lies past <paramref name="end"/> is
    /// read from the saved rows (saving them first if no one has), the batch's own pixels in place.
    /// </summary>
    public static void Tail<TPixel, TMath>(Span<TPixel> pixels, Span<TPixel> saved, EdgeRows rows, int from, int end, int last, int width, ulong columnTest)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        if (from >= end) return;
        SavePast(pixels, saved, rows, end, last, width);
        for (var i = from; i < end; i++)
        {
            var self = pixels[i];
            var s = TMath.Brightness(self);
            // The last row compares with itself downwards, the last column with itself to the right.
            var next = i + width <= last ? i + width : i;
            var right = EndsRow(i + 1, columnTest) ? i : i + 1;
            var dv = Abs(s - TMath.Brightness(next >= end ? saved[next] : pixels[next]));
            var dh = Abs(s - TMath.Brightness(right >= end ? saved[right] : pixels[right]));
            pixels[i] = TMath.Edge(Max(dv, dh), self);
        }
    }

    // Branch-free: on photographs and noise the comparisons go either way at random, and a
    // mispredicted branch per pixel costs more than the rest of the pixel's work.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Abs(int x)
    {
        var sign = x >> 31;
        return (x ^ sign) - sign;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Max(int a, int b)
    {
        var d = a - b;
        return a - (d & (d >> 31));
    }

    /// <summary>The smaller of <paramref name="e"/> and <paramref name="cap"/>, without a branch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Min(int e, int cap)
    {
        var d = e - cap;
        return cap + (d & (d >> 31));
    }

    /// <summary>
    /// Constant for <see cref="EndsRow"/>: a division-free test of "n is a multiple of the width"
    /// (one multiply per pixel instead of a division).
    /// </summary>
    public static ulong ColumnTest(int width) => width > 0 ? unchecked(ulong.MaxValue / (ulong)width + 1) : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool EndsRow(int n, ulong columnTest) => unchecked((ulong)(uint)n * columnTest <= columnTest - 1);
}
