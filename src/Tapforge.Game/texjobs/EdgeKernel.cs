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
    /// the unchanged <paramref name="copy"/>, in one loop: the range call of every edge job whose
    /// format has no vector path of its own.
    /// </summary>
    public static void Range<TPixel, TMath>(ReadOnlySpan<TPixel> copy, Span<TPixel> results, int start, int end, int last, int width, ulong columnTest)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        for (var i = start; i < end; i++) results[i] = At<TPixel, TMath>(copy, i, last, width, columnTest);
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
