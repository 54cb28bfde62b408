using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// The box passes for RGBA32 with two pixels per 256-bit register: eight single-precision lanes,
/// each doing exactly the arithmetic of the general passes (same adds, same order, the same
/// round-to-nearest-even), so results are identical; only more of it runs per instruction.
/// The horizontal pass walks two rows side by side, the vertical pass two columns.
/// </summary>
internal static class BoxPassesRgba32
{
    private const int PairStrip = 64;

    public static bool IsSupported => Avx2.IsSupported;

    /// <summary>Blurs rows in pairs; returns the first row left for the general pass (the odd last one).</summary>
    public static int Horizontal(ReadOnlySpan<RGBA32> src, Span<RGBA32> dst, int w, int h, int r, float f, float seed)
    {
        var s = MemoryMarshal.Cast<RGBA32, uint>(src);
        var d = MemoryMarshal.Cast<RGBA32, uint>(dst);
        var vf = Vector256.Create(f);
        var vseed = Vector256.Create(seed);
        var y = 0;
        for (; y + 1 < h; y += 2)
        {
            var a = s.Slice(y * w, w);
            var b = s.Slice((y + 1) * w, w);
            var oa = d.Slice(y * w, w);
            var ob = d.Slice((y + 1) * w, w);
            var first = Load(a[0], b[0]);
            var last = Load(a[w - 1], b[w - 1]);
            var acc = vseed * first;
            for (var k = 0; k < r; k++) acc += Load(a[k], b[k]);
            for (var x = 0; x <= r; x++)
            {
                acc += Load(a[x + r], b[x + r]) - first;
                Store(acc * vf, out oa[x], out ob[x]);
            }
            for (var x = r + 1; x <= w - r - 1; x++)
            {
                acc += Load(a[x + r], b[x + r]) - Load(a[x - r - 1], b[x - r - 1]);
                Store(acc * vf, out oa[x], out ob[x]);
            }
            for (var x = w - r; x < w; x++)
            {
                acc += last - Load(a[x - r - 1], b[x - r - 1]);
                Store(acc * vf, out oa[x], out ob[x]);
            }
        }
        return y;
    }

    /// <summary>Blurs columns in pairs; returns the first column left for the general pass (the odd last one).</summary>
    public static int Vertical(ReadOnlySpan<RGBA32> src, Span<RGBA32> dst, int w, int h, int r, float f, float seed)
    {
        var vf = Vector256.Create(f);
        var vseed = Vector256.Create(seed);
        Span<Vector256<float>> acc = stackalloc Vector256<float>[PairStrip];
        var pairs = w / 2;
        ref var srcBase = ref MemoryMarshal.GetReference(src);
        ref var dstBase = ref MemoryMarshal.GetReference(dst);
        for (var p0 = 0; p0 < pairs; p0 += PairStrip)
        {
            var n = Math.Min(PairStrip, pairs - p0);
            var sums = acc[..n];
            var x0 = p0 * 2;
            var lastRow = (h - 1) * w;
            for (var c = 0; c < n; c++) sums[c] = vseed * Load2(ref srcBase, x0 + 2 * c);
            for (var k = 0; k < r; k++)
            {
                var row = Math.Min(k, h - 1) * w + x0;
                for (var c = 0; c < n; c++) sums[c] += Load2(ref srcBase, row + 2 * c);
            }
            for (var y = 0; y < h; y++)
            {
                var add = (y + r <= h - 1 ? (y + r) * w : lastRow) + x0;
                var sub = (y - r - 1 >= 0 ? (y - r - 1) * w : 0) + x0;
                var output = y * w + x0;
                for (var c = 0; c < n; c++)
                {
                    var v = sums[c] + (Load2(ref srcBase, add + 2 * c) - Load2(ref srcBase, sub + 2 * c));
                    sums[c] = v;
                    Store2(v * vf, ref dstBase, output + 2 * c);
                }
            }
        }
        return pairs * 2;
    }

    /// <summary>Pixel a in lanes 0-3, pixel b in lanes 4-7, as floats.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Load(uint a, uint b)
    {
        var packed = Vector128.CreateScalarUnsafe(((ulong)b << 32) | a).AsByte();
        return Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(packed));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Load2(ref RGBA32 pixels, int index)
    {
        var two = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<RGBA32, byte>(ref Unsafe.Add(ref pixels, index)));
        return Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Vector128.CreateScalarUnsafe(two).AsByte()));
    }

    /// <summary>Rounds to nearest, ties to even (the default rounding mode of the conversion), and packs two pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Pack(Vector256<float> v)
    {
        var ints = Avx.ConvertToVector256Int32(v);
        // Averages of channel values stay within 0..255, so the saturating packs only drop the zero high bytes.
        var shorts = Sse2.PackSignedSaturate(ints.GetLower(), ints.GetUpper());
        return Sse2.PackUnsignedSaturate(shorts, shorts).AsUInt64().ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(Vector256<float> v, out uint a, out uint b)
    {
        var two = Pack(v);
        a = (uint)two;
        b = (uint)(two >> 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store2(Vector256<float> v, ref RGBA32 pixels, int index) =>
        Unsafe.WriteUnaligned(ref Unsafe.As<RGBA32, byte>(ref Unsafe.Add(ref pixels, index)), Pack(v));
}
