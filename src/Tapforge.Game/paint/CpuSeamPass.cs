using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// The seam-extension program on CPU mirrors: a texel outside every UV island takes the mask of
/// the first of eight neighbours, "_OffsetUV" texels away, that lies on an island. Which texels
/// those are, and from where, depends on the islands alone: found once per islands texture and
/// offset, a pass is a copy of its rows and then those texels. Redone only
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

    /// <summary>Per islands texture: the texels that take their mask from a neighbour, for the islands and offset they were found for.</summary>
    private static readonly ConditionalWeakTable<RenderTexture, Seams> SeamTables = new();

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
        var dstPx = dest.CpuPixels;
        if (ReferenceEquals(srcPx, dstPx))
        {
            // In place, a texel may read a neighbour this pass already wrote: keep that order.
            var islPx = islands.CpuPixels;
            for (var y = region.Y0; y <= region.Y1; y++) Row(srcPx, islPx, dstPx, w, h, step, region.X0, region.X1, y);
            return true;
        }
        var seams = SeamsOf(islands, step);
        if ((long)region.Width * region.Height < ParallelTexels)
        {
            for (var y = region.Y0; y <= region.Y1; y++) CopyRow(srcPx, dstPx, seams, w, region.X0, region.X1, y);
        }
        else
        {
            Rows.Run(new RowsJob(srcPx, dstPx, seams, w, region), region.Height, 8);
        }
        return true;
    }

    /// <summary>
    /// One row of the region: a texel takes its own mask unless it lies outside every island and
    /// has an island neighbour the offset away, so the row is copied whole and those texels then
    /// take their neighbour's.
    /// </summary>
    private static void CopyRow(Color32[] src, Color32[] dst, Seams seams, int w, int x0, int x1, int y)
    {
        var rowStart = y * w;
        src.AsSpan(rowStart + x0, x1 - x0 + 1).CopyTo(dst.AsSpan(rowStart + x0));
        var texels = CollectionsMarshal.AsSpan(seams.Texels);
        var from = CollectionsMarshal.AsSpan(seams.From);
        var end = seams.RowStart[y + 1];
        for (var k = seams.RowStart[y]; k < end; k++)
        {
            var x = texels[k] - rowStart;
            if (x < x0) continue;
            if (x > x1) break;
            dst[texels[k]] = src[from[k]];
        }
    }

    /// <summary>The seam table of <paramref name="islands"/> for <paramref name="step"/>, found again when the islands were drawn again.</summary>
    private static Seams SeamsOf(RenderTexture islands, int step)
    {
        var seams = SeamTables.GetValue(islands, static _ => new Seams());
        if (seams.Version == islands.Version && seams.Step == step && seams.Width == islands.Width && seams.Height == islands.Height) return seams;
        var w = islands.Width;
        var h = islands.Height;
        var isl = islands.CpuPixels;
        // A pooled islands texture gets a new layout with every level: its table is found again in the same lists.
        var texels = seams.Texels;
        var from = seams.From;
        texels.Clear();
        from.Clear();
        if (seams.RowStart.Length != h + 1) seams.RowStart = new int[h + 1];
        var rowStart = seams.RowStart;
        for (var y = 0; y < h; y++)
        {
            rowStart[y] = texels.Count;
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                // An island texel is at least half covered: 128 of 255.
                if (isl[i].A >= 128) continue;
                for (var k = 0; k < Directions.Length; k++)
                {
                    // Paint textures clamp at their edges.
                    var nx = Math.Clamp(x + Directions[k].X * step, 0, w - 1);
                    var ny = Math.Clamp(y + Directions[k].Y * step, 0, h - 1);
                    var j = ny * w + nx;
                    if (isl[j].A < 128) continue;
                    texels.Add(i);
                    from.Add(j);
                    break;
                }
            }
        }
        rowStart[h] = texels.Count;
        seams.Version = islands.Version;
        seams.Step = step;
        seams.Width = w;
        seams.Height = h;
        return seams;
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
        private readonly Color32[] _src, _dst;
        private readonly Seams _seams;
        private readonly int _w;
        private readonly TexelRect _region;

        public RowsJob(Color32[] src, Color32[] dst, Seams seams, int w, TexelRect region)
        {
            _src = src;
            _dst = dst;
            _seams = seams;
            _w = w;
            _region = region;
        }

        public void Execute(int i) => CopyRow(_src, _dst, _seams, _w, _region.X0, _region.X1, _region.Y0 + i);
    }

    /// <summary>Texels outside every island that take the mask of a neighbour: Texels[k] takes From[k]; row y's are RowStart[y] up to RowStart[y + 1], left to right. Read only while no pass finds them again.</summary>
    private sealed class Seams
    {
        public readonly List<int> Texels = new();
        public readonly List<int> From = new();
        public int[] RowStart = [];
        public int Version = int.MinValue;
        public int Step;
        public int Width;
        public int Height;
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
