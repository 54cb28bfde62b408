using System.Runtime.CompilerServices;
using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// The seam-extension program on CPU mirrors: a texel outside every UV island takes the mask of
/// the first of eight neighbours, "_OffsetUV" texels away, that lies on an island. Redone only
/// over what the mask changed since this destination last got its extension (grown by the
/// offset, since a changed texel is picked up from that far away); anything else that touched
/// the destination, the islands or the offset in between means one full pass. A draw region
/// bounds the work, as the GPU's scissor does; work it leaves undone makes the next pass a full one.
/// </summary>
internal static class CpuSeamPass
{
    /// <summary>Regions of at least this many texels are spread over the cores; neither way allocates.</summary>
    private const long ParallelTexels = 256 * 1024;

    private static readonly ParallelJobRunner<RowsJob> Rows = new();

    private static readonly (int X, int Y)[] Directions =
    {
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, 1), (1, -1), (-1, -1),
    };

    private static readonly ConditionalWeakTable<RenderTexture, State> States = new();

    /// <summary>
    /// Extends <paramref name="src"/> into <paramref name="dest"/>, only within <paramref name="clip"/>
    /// when given; false when the textures do not fit together (the caller copies plainly).
    /// </summary>
    public static bool Run(RenderTexture src, RenderTexture dest, RenderTexture islands, float offset, TexelRect? clip = null)
    {
        if (src.IsReleased || src.Width != dest.Width || src.Height != dest.Height) return false;
        if (islands.IsReleased || islands.Width != dest.Width || islands.Height != dest.Height) return false;
        var step = float.IsFinite(offset) ? (int)float.Round(offset) : 0;
        var w = dest.Width;
        var h = dest.Height;

        var state = States.GetValue(dest, static _ => new State());
        var region = dest.WholeRect;
        if (ReferenceEquals(state.Source, src) && dest.Version == state.DestVersion && ReferenceEquals(state.Islands, islands) &&
            islands.Version == state.IslandsVersion && state.Step == step && src.TryGetCpuChange(state.SourceVersion, out var changed))
        {
            region = changed.Grow(Math.Abs(step) + 1, w, h);
        }
        // What the clip leaves out of the work still due stays stale, so the next pass is a full one.
        var cut = clip is { } c && region.Intersect(c) != region;
        if (clip is { } within) region = region.Intersect(within);
        state.Source = cut ? null : src;
        state.SourceVersion = src.Version;
        // The executor marks the destination changed right after this copy.
        state.DestVersion = dest.Version + 1;
        state.Islands = islands;
        state.IslandsVersion = islands.Version;
        state.Step = step;

        dest.NoteCpuRegion(region);
        if (region.IsEmpty) return true;
        // Mirrors never written read clear.
        var srcPx = src.CpuPixels;
        var islPx = islands.CpuPixels;
        var dstPx = dest.CpuPixels;
        if ((long)region.Width * region.Height < ParallelTexels)
        {
            for (var y = region.Y0; y <= region.Y1; y++) Row(srcPx, islPx, dstPx, w, h, step, region.X0, region.X1, y);
        }
        else
        {
            Rows.Run(new RowsJob(srcPx, islPx, dstPx, w, h, step, region), region.Height, 8);
        }
        return true;
    }

    private static void Row(Color32[] src, Color32[] isl, Color32[] dst, int w, int h, int step, int x0, int x1, int y)
    {
        var rowStart = y * w;
        for (var x = x0; x <= x1; x++)
        {
            var i = rowStart + x;
            // An island texel is at least half covered: 128 of 255.
            if (isl[i].A >= 128)
            {
                dst[i] = src[i];
                continue;
            }
            var col = src[i];
            for (var k = 0; k < Directions.Length; k++)
            {
                // Paint textures clamp at their edges.
                var nx = Math.Clamp(x + Directions[k].X * step, 0, w - 1);
                var ny = Math.Clamp(y + Directions[k].Y * step, 0, h - 1);
                var j = ny * w + nx;
                if (isl[j].A < 128) continue;
                col = src[j];
                break;
            }
            dst[i] = col;
        }
    }

    /// <summary>The rows of a region over the cores: each row writes only its own texels.</summary>
    private readonly struct RowsJob : IParallelJob
    {
        private readonly Color32[] _src, _isl, _dst;
        private readonly int _w, _h, _step;
        private readonly TexelRect _region;

        public RowsJob(Color32[] src, Color32[] isl, Color32[] dst, int w, int h, int step, TexelRect region)
        {
            _src = src;
            _isl = isl;
            _dst = dst;
            _w = w;
            _h = h;
            _step = step;
            _region = region;
        }

        public void Execute(int i) => Row(_src, _isl, _dst, _w, _h, _step, _region.X0, _region.X1, _region.Y0 + i);
    }

    private sealed class State
    {
        public RenderTexture? Source;
        public RenderTexture? Islands;
        public int SourceVersion;
        public int DestVersion = int.MinValue;
        public int IslandsVersion;
        public int Step;
    }
}
