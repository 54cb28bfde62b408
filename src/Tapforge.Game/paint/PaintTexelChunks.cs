using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// A texel map's entries laid out for a brush that works <see cref="Lanes"/> of them at once:
/// chunks of texels side by side in one texture row (so the base is read and the result stored
/// with one vector access each), their mesh-space points apart by coordinate, and the chunks
/// filed by grid cell like the map's entries, with what a brush needs to skip a cell: the texels it
/// spans, a sphere around its points and, per row of the grid, which cells hold chunks. Each chunk
/// says which lanes an entry fills. Only for maps whose texels each stand for one point (no
/// overlapping islands).
/// </summary>
internal sealed class PaintTexelChunks
{
    public const int Lanes = 8;

    public PaintTexelChunks(PaintTexelMap map)
    {
        var w = map.Width;
        var total = map.Width * map.Height;
        var texels = map.Texels;
        var positions = map.Positions;
        var order = new int[texels.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(texels.ToArray(), order);

        // A chunk starts at an entry and takes the entries after it in its row, within its eight
        // texels and within one cell's size of its first point, so its points lie no farther than
        // a cell beyond the cell of its first one.
        var first = new List<int>();
        var lanes = new List<(int Chunk, int Lane, int Entry)>();
        var reach = map.CellSize * map.CellSize;
        for (var i = 0; i < order.Length;)
        {
            var head = order[i];
            var t0 = Math.Min(texels[head], total - Lanes);
            var row = texels[head] / w;
            var chunk = first.Count;
            first.Add(t0);
            do
            {
                var e = order[i];
                lanes.Add((chunk, texels[e] - t0, e));
                i++;
            }
            while (i < order.Length && texels[order[i]] < t0 + Lanes && texels[order[i]] / w == row &&
                Vector3.DistanceSquared(positions[order[i]], positions[head]) <= reach);
        }
        var chunks = first.Count;
        var x = new float[chunks * Lanes];
        var y = new float[chunks * Lanes];
        var z = new float[chunks * Lanes];
        Array.Fill(x, float.NaN);
        Array.Fill(y, float.NaN);
        Array.Fill(z, float.NaN);
        var cellOfChunk = new int[chunks];
        var cells = map.Nx * map.Ny * map.Nz;
        var count = new int[cells + 1];
        foreach (var (chunk, lane, entry) in lanes)
        {
            var p = positions[entry];
            x[chunk * Lanes + lane] = p.X;
            y[chunk * Lanes + lane] = p.Y;
            z[chunk * Lanes + lane] = p.Z;
        }
        for (var chunk = 0; chunk < chunks; chunk++)
        {
            // Filed by the point that began it.
            var at = new Vector3(FirstPoint(x, chunk), FirstPoint(y, chunk), FirstPoint(z, chunk));
            cellOfChunk[chunk] = map.CellIndex(at);
            count[cellOfChunk[chunk] + 1]++;
        }
        CellStart = new int[cells + 1];
        for (var c = 0; c < cells; c++) CellStart[c + 1] = CellStart[c] + count[c + 1];
        var fill = new int[cells];
        var place = new int[chunks];
        for (var chunk = 0; chunk < chunks; chunk++)
        {
            var c = cellOfChunk[chunk];
            place[chunk] = CellStart[c] + fill[c]++;
        }
        First = new int[chunks];
        Filled = new int[chunks];
        X = new float[chunks * Lanes];
        Y = new float[chunks * Lanes];
        Z = new float[chunks * Lanes];
        for (var chunk = 0; chunk < chunks; chunk++)
        {
            var to = place[chunk];
            First[to] = first[chunk];
            for (var lane = 0; lane < Lanes; lane++)
            {
                if (!float.IsNaN(x[chunk * Lanes + lane])) Filled[to] |= 1 << lane;
            }
            Array.Copy(x, chunk * Lanes, X, to * Lanes, Lanes);
            Array.Copy(y, chunk * Lanes, Y, to * Lanes, Lanes);
            Array.Copy(z, chunk * Lanes, Z, to * Lanes, Lanes);
        }

        CellRects = new TexelRect[cells];
        CellCentres = new Vector3[cells];
        CellRadii = new float[cells];
        RowStart = new int[map.Ny * map.Nz + 1];
        var occupied = new List<int>();
        for (var c = 0; c < cells; c++)
        {
            if (c % map.Nx == 0) RowStart[c / map.Nx] = occupied.Count;
            var rect = TexelRect.Empty;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (var chunk = CellStart[c]; chunk < CellStart[c + 1]; chunk++)
            {
                for (var lane = 0; lane < Lanes; lane++)
                {
                    var k = chunk * Lanes + lane;
                    if ((Filled[chunk] & (1 << lane)) == 0) continue;
                    var t = First[chunk] + lane;
                    rect = rect.Union(new TexelRect(t % w, t / w, t % w, t / w));
                    var p = new Vector3(X[k], Y[k], Z[k]);
                    lo = Vector3.Min(lo, p);
                    hi = Vector3.Max(hi, p);
                }
            }
            CellRects[c] = rect;
            if (rect.IsEmpty) continue;
            occupied.Add(c % map.Nx);
            CellCentres[c] = (lo + hi) * 0.5f;
            CellRadii[c] = Vector3.Distance(lo, hi) * 0.5f;
        }
        RowStart[map.Ny * map.Nz] = occupied.Count;
        RowX = occupied.ToArray();
    }

    /// <summary>Chunks of cell c: CellStart[c] up to CellStart[c + 1].</summary>
    public int[] CellStart { get; }

    /// <summary>The texel of each chunk's first lane; lane k stands for texel First + k.</summary>
    public int[] First { get; }

    /// <summary>Bit k set: an entry fills lane k of the chunk.</summary>
    public int[] Filled { get; }

    /// <summary>Lane k of chunk j at [j × <see cref="Lanes"/> + k]: the mesh-space point (NaN where no entry fills the lane).</summary>
    public float[] X { get; }

    public float[] Y { get; }

    public float[] Z { get; }

    /// <summary>The texels each cell's chunks fill.</summary>
    public TexelRect[] CellRects { get; }

    /// <summary>Centre and radius (mesh space) of a sphere holding each occupied cell's points.</summary>
    public Vector3[] CellCentres { get; }

    public float[] CellRadii { get; }

    /// <summary>The occupied cells of grid row (y, z): x of each, RowX[RowStart[z × Ny + y] …], ascending.</summary>
    public int[] RowStart { get; }

    public int[] RowX { get; }

    private static float FirstPoint(float[] values, int chunk)
    {
        for (var lane = 0; lane < Lanes; lane++)
        {
            var v = values[chunk * Lanes + lane];
            if (!float.IsNaN(v)) return v;
        }
        return 0f;
    }
}
