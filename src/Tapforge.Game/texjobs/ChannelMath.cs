using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Per-record channel arithmetic shared by the blur and edge filters, so every pixel format runs the
/// same loops. Blur accumulators are four floats whatever the channel count (unused lanes stay 0);
/// lane arithmetic is plain single precision, the same as one float per channel.
/// </summary>
internal interface IChannelMath<TPixel> where TPixel : unmanaged
{
    /// <summary>The channels as floats, in record order.</summary>
    static abstract Vector4 Load(TPixel p);

    /// <summary>Each lane taken to the nearest integer (ties to even), cut to the channel's width.</summary>
    static abstract TPixel Nearest(Vector4 v);

    /// <summary>Sum of the colour channels, alpha left out.</summary>
    static abstract int Brightness(TPixel p);

    /// <summary>A grey pixel of level <paramref name="e"/> (saturated at the channel's maximum), alpha from <paramref name="source"/>.</summary>
    static abstract TPixel Edge(int e, TPixel source);
}

internal static class ChannelMath
{
    /// <summary>Nearest integer, ties to even, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<int> RoundToInt(Vector4 v) =>
        Vector128.ConvertToInt32(Vector128.Round(v.AsVector128()));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Sat8(int e) => (byte)EdgeKernel.Min(e, byte.MaxValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort Sat16(int e) => (ushort)EdgeKernel.Min(e, ushort.MaxValue);
}

internal readonly struct R16Math : IChannelMath<ushort>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Load(ushort p) => new(p, 0f, 0f, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort Nearest(Vector4 v) => (ushort)(int)float.Round(v.X);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Brightness(ushort p) => p;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort Edge(int e, ushort source) => ChannelMath.Sat16(e);
}

internal readonly struct RG32Math : IChannelMath<RG32>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Load(RG32 p) => new(p.R, p.G, 0f, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RG32 Nearest(Vector4 v)
    {
        var i = ChannelMath.RoundToInt(v);
        return new RG32((ushort)i.GetElement(0), (ushort)i.GetElement(1));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Brightness(RG32 p) => p.R + p.G;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RG32 Edge(int e, RG32 source)
    {
        var c = ChannelMath.Sat16(e);
        return new RG32(c, c);
    }
}

internal readonly struct RGB24Math : IChannelMath<RGB24>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Load(RGB24 p) => new(p.R, p.G, p.B, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGB24 Nearest(Vector4 v)
    {
        var i = ChannelMath.RoundToInt(v);
        return new RGB24((byte)i.GetElement(0), (byte)i.GetElement(1), (byte)i.GetElement(2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Brightness(RGB24 p) => p.R + p.G + p.B;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGB24 Edge(int e, RGB24 source)
    {
        var c = ChannelMath.Sat8(e);
        return new RGB24(c, c, c);
    }
}

internal readonly struct RGB48Math : IChannelMath<RGB48>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Load(RGB48 p) => new(p.R, p.G, p.B, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGB48 Nearest(Vector4 v)
    {
        var i = ChannelMath.RoundToInt(v);
        return new RGB48((ushort)i.GetElement(0), (ushort)i.GetElement(1), (ushort)i.GetElement(2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Brightness(RGB48 p) => p.R + p.G + p.B;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGB48 Edge(int e, RGB48 source)
    {
        var c = ChannelMath.Sat16(e);
        return new RGB48(c, c, c);
    }
}

internal readonly struct RGBA32Math : IChannelMath<RGBA32>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Load(RGBA32 p)
    {
        // Four bytes widened to four ints in one register, then converted together.
        var bytes = Vector128.CreateScalarUnsafe(Unsafe.As<RGBA32, uint>(ref p)).AsByte();
        var ints = Vector128.WidenLower(Vector128.WidenLower(bytes));
        return Vector128.ConvertToSingle(ints.AsInt32()).AsVector4();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGBA32 Nearest(Vector4 v)
    {
        var i = ChannelMath.RoundToInt(v).AsUInt32();
        // Keep the low byte of each lane, as a cast to byte would.
        var shorts = Vector128.Narrow(i, i);
        var bytes = Vector128.Narrow(shorts, shorts);
        var packed = bytes.AsUInt32().ToScalar();
        return Unsafe.As<uint, RGBA32>(ref packed);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Brightness(RGBA32 p) => p.R + p.G + p.B;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGBA32 Edge(int e, RGBA32 source)
    {
        var c = ChannelMath.Sat8(e);
        return new RGBA32(c, c, c, source.A);
    }
}

internal readonly struct RGBA64Math : IChannelMath<RGBA64>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Load(RGBA64 p)
    {
        var shorts = Vector128.CreateScalarUnsafe(Unsafe.As<RGBA64, ulong>(ref p)).AsUInt16();
        return Vector128.ConvertToSingle(Vector128.WidenLower(shorts).AsInt32()).AsVector4();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGBA64 Nearest(Vector4 v)
    {
        var i = ChannelMath.RoundToInt(v).AsUInt32();
        var packed = Vector128.Narrow(i, i).AsUInt64().ToScalar();
        return Unsafe.As<ulong, RGBA64>(ref packed);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Brightness(RGBA64 p) => p.R + p.G + p.B;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RGBA64 Edge(int e, RGBA64 source)
    {
        var c = ChannelMath.Sat16(e);
        return new RGBA64(c, c, c, source.A);
    }
}
