using System.Runtime.CompilerServices;

namespace Tapforge.Game.Texjobs;

/// <summary>The per-pixel rule of the edge jobs, shared by every pixel format.</summary>
internal static class EdgeKernel
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TPixel At<TPixel, TMath>(TPixel[] copy, int i, int last, int width)
        where TPixel : unmanaged
        where TMath : struct, IChannelMath<TPixel>
    {
        var self = copy[i];
        var s = TMath.Brightness(self);
        // The last row compares with itself downwards, the last column with itself to the right.
        var next = i + width <= last ? i + width : i;
        var right = (uint)(i + 1) % (uint)width == 0 ? i : i + 1;
        var dv = Math.Abs(s - TMath.Brightness(copy[next]));
        var dh = Math.Abs(s - TMath.Brightness(copy[right]));
        return TMath.Edge(Math.Max(dv, dh), self);
    }
}
