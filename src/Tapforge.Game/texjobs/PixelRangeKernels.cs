using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Whole-range loops of the per-pixel jobs, for the job system's one call per batch: the same
/// rule as the jobs' own Execute(i), run over a span several pixels at a time. Complementing every
/// colour channel of a record is one XOR of its bytes with a fixed pattern (channels tile the
/// record, and RGB565's three fields tile its 16 bits), so every invert job is a vector XOR at
/// memory speed. Records are little-endian, as the pixel formats are.
/// </summary>
internal static class PixelRangeKernels
{
    /// <summary>Complements every bit of the range (records whose channels all invert).</summary>
    public static void ComplementAll<T>(Span<T> pixels) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(pixels);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var ones = Vector<byte>.AllBitsSet;
            for (; i <= bytes.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var v = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(bytes), (nuint)i);
                (v ^ ones).StoreUnsafe(ref MemoryMarshal.GetReference(bytes), (nuint)i);
            }
        }
        for (; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
    }

    /// <summary>XORs every 32-bit record of the range with <paramref name="mask"/>.</summary>
    public static void Xor32(Span<uint> pixels, uint mask)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var m = new Vector<uint>(mask);
            ref var start = ref MemoryMarshal.GetReference(pixels);
            for (; i <= pixels.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                (Vector.LoadUnsafe(ref start, (nuint)i) ^ m).StoreUnsafe(ref start, (nuint)i);
            }
        }
        for (; i < pixels.Length; i++) pixels[i] ^= mask;
    }

    /// <summary>XORs every 64-bit record of the range with <paramref name="mask"/>.</summary>
    public static void Xor64(Span<ulong> pixels, ulong mask)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var m = new Vector<ulong>(mask);
            ref var start = ref MemoryMarshal.GetReference(pixels);
            for (; i <= pixels.Length - Vector<ulong>.Count; i += Vector<ulong>.Count)
            {
                (Vector.LoadUnsafe(ref start, (nuint)i) ^ m).StoreUnsafe(ref start, (nuint)i);
            }
        }
        for (; i < pixels.Length; i++) pixels[i] ^= mask;
    }

    /// <summary>
    /// Greyscale of RGBA32 pixels, alpha kept: (0.3 R + 0.59 G) + 0.11 B in single precision,
    /// truncated, the same operations in the same order as one pixel at a time, several lanes at once.
    /// </summary>
    public static void GreyRgba32(Span<uint> pixels)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var low = new Vector<uint>(0xFFu);
            var alpha = new Vector<uint>(0xFF000000u);
            var wr = new Vector<float>(0.3f);
            var wg = new Vector<float>(0.59f);
            var wb = new Vector<float>(0.11f);
            ref var start = ref MemoryMarshal.GetReference(pixels);
            for (; i <= pixels.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                var p = Vector.LoadUnsafe(ref start, (nuint)i);
                var r = Vector.ConvertToSingle(Vector.AsVectorInt32(p & low));
                var g = Vector.ConvertToSingle(Vector.AsVectorInt32(Vector.ShiftRightLogical(p, 8) & low));
                var b = Vector.ConvertToSingle(Vector.AsVectorInt32(Vector.ShiftRightLogical(p, 16) & low));
                var grey = Vector.AsVectorUInt32(Vector.ConvertToInt32(wr * r + wg * g + wb * b)) & low;
                var packed = grey | Vector.ShiftLeft(grey, 8) | Vector.ShiftLeft(grey, 16) | (p & alpha);
                packed.StoreUnsafe(ref start, (nuint)i);
            }
        }
        for (; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var grey = (uint)(byte)(int)((0.3f * (p & 0xFF) + 0.59f * ((p >> 8) & 0xFF)) + 0.11f * ((p >> 16) & 0xFF));
            pixels[i] = grey | (grey << 8) | (grey << 16) | (p & 0xFF000000u);
        }
    }

    /// <summary>
    /// Edge map of RGBA32 pixels [start, end) into <paramref name="results"/>: the larger brightness
    /// step to the right and one row on, capped at 255, alpha kept. Pixels at or past
    /// <paramref name="from"/> are read from <paramref name="beyond"/>, the others from
    /// <paramref name="copy"/> (which may be <paramref name="results"/> itself: the pass goes in
    /// ascending order and reads no pixel before the one it writes). Inside a row and above the
    /// last one, whole vectors of pixels go at once; the last column, the last row, the odd ends
    /// and a vector whose row below straddles <paramref name="from"/> go one at a time.
    /// </summary>
    public static void EdgeRgba32(ReadOnlySpan<RGBA32> copy, ReadOnlySpan<RGBA32> beyond, int from, Span<RGBA32> results, int start, int end, int last, int width, ulong columnTest)
    {
        // The vector loads below are unchecked: a range past the buffers must fail here, loudly,
        // as an indexed read would, not read past them.
        if (copy.Length <= last || results.Length <= last || (from <= last && beyond.Length <= last) || start < 0 || end > last + 1 || width <= 0)
        {
            throw new IndexOutOfRangeException("Edge detection over pixels " + start + " to " + end + " of " + (last + 1) + " with a copy of " + copy.Length + ".");
        }
        var src = MemoryMarshal.Cast<RGBA32, uint>(copy);
        var past = MemoryMarshal.Cast<RGBA32, uint>(beyond);
        var dst = MemoryMarshal.Cast<RGBA32, uint>(results);
        var lanes = Vector<uint>.Count;
        var i = start;
        while (i < end)
        {
            var rowNext = (long)(i / width + 1) * width;
            // Vectors need the right neighbour in the row, the pixel below in the buffer, and every
            // right neighbour before from.
            var vectorEnd = (int)Math.Min(Math.Min(Math.Min(end, rowNext - 1), from - 1L), (long)last - width + 1);
            if (Vector.IsHardwareAccelerated)
            {
                var low = new Vector<uint>(0xFFu);
                var alpha = new Vector<uint>(0xFF000000u);
                var cap = new Vector<int>(255);
                ref var s0 = ref MemoryMarshal.GetReference(src);
                ref var d0 = ref MemoryMarshal.GetReference(dst);
                for (; i + lanes <= vectorEnd; i += lanes)
                {
                    Vector<uint> below;
                    if (i + width + lanes <= from) below = Vector.LoadUnsafe(ref s0, (nuint)(i + width));
                    else if (i + width >= from) below = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(past), (nuint)(i + width));
                    else break;
                    var self = Vector.LoadUnsafe(ref s0, (nuint)i);
                    var right = Vector.LoadUnsafe(ref s0, (nuint)(i + 1));
                    var s = Brightness(self, low);
                    var dh = Vector.Abs(s - Brightness(right, low));
                    var dv = Vector.Abs(s - Brightness(below, low));
                    var e = Vector.AsVectorUInt32(Vector.Min(Vector.Max(dh, dv), cap));
                    var packed = e | Vector.ShiftLeft(e, 8) | Vector.ShiftLeft(e, 16) | (self & alpha);
                    packed.StoreUnsafe(ref d0, (nuint)i);
                }
            }
            if (i >= end) break;
            // One pixel by the shared rule, then vectors again where they fit.
            var pixel = copy[i];
            var b = RGBA32Math.Brightness(pixel);
            // The last row compares with itself downwards, the last column with itself to the right.
            var next = i + width <= last ? i + width : i;
            var side = EdgeKernel.EndsRow(i + 1, columnTest) ? i : i + 1;
            var dvOne = EdgeKernel.Abs(b - RGBA32Math.Brightness(next >= from ? beyond[next] : copy[next]));
            var dhOne = EdgeKernel.Abs(b - RGBA32Math.Brightness(side >= from ? beyond[side] : copy[side]));
            results[i] = RGBA32Math.Edge(EdgeKernel.Max(dvOne, dhOne), pixel);
            i++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> Brightness(Vector<uint> p, Vector<uint> low) =>
        Vector.AsVectorInt32((p & low) + (Vector.ShiftRightLogical(p, 8) & low) + (Vector.ShiftRightLogical(p, 16) & low));
}
