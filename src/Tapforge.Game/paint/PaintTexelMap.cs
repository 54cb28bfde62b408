using System.Numerics;
using System.Runtime.CompilerServices;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// Which texels of a square paint texture a mesh's UV layout covers, and the point of the mesh
/// (in its own space) each of them stands for: the CPU counterpart of drawing the mesh into its
/// UV layout. Built once per mesh and texture size by rasterising the triangles at texel centres;
/// a coarse grid over the points lets a brush visit only what lies near it. Positions are kept
/// in mesh space, so every object sharing the mesh shares the map, wherever it stands.
/// </summary>
internal sealed class PaintTexelMap
{
    /// <summary>
    /// Entries an occupied grid cell should hold on average: enough that a brush spends its time on
    /// texels rather than on cells, few enough that a small brush visits few texels it misses.
    /// </summary>
    private const int EntriesPerCell = 128;

    /// <summary>Entries of one texel closer than this (squared, mesh units) stand for the same point.</summary>
    private const float SamePointSquared = 1e-4f;

    /// <summary>Maps by mesh, one per texture size: surfaces of different sizes often share one mesh.</summary>
    private static readonly ConditionalWeakTable<Mesh, List<PaintTexelMap>> Cache = new();

    private PaintTexelMap(int width, int height, int meshVersion, int[] texels, Vector3[] positions)
    {
        Width = width;
        Height = height;
        MeshVersion = meshVersion;
        // Neighbouring triangles both cover the texels along their shared edge, at the same point
        // of the mesh: keep one entry for those (the last drawn, as the GPU would). Only texels
        // covered by islands that really lie on top of each other need draw-order bookkeeping.
        var last = new int[width * height];
        Array.Fill(last, -1);
        var duplicates = 0;
        for (var i = 0; i < texels.Length; i++)
        {
            var t = texels[i];
            if (last[t] >= 0)
            {
                duplicates++;
                if (Vector3.DistanceSquared(positions[last[t]], positions[i]) > SamePointSquared) HasOverlaps = true;
            }
            last[t] = i;
        }
        if (!HasOverlaps && duplicates > 0)
        {
            var keptTexels = new int[texels.Length - duplicates];
            var keptPositions = new Vector3[keptTexels.Length];
            var n = 0;
            for (var i = 0; i < texels.Length; i++)
            {
                if (last[texels[i]] != i) continue;
                keptTexels[n] = texels[i];
                keptPositions[n++] = positions[i];
            }
            texels = keptTexels;
            positions = keptPositions;
        }
        if (HasOverlaps)
        {
            WriteStamp = new int[width * height];
            WriteEntry = new int[width * height];
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        if (positions.Length == 0) min = max = Vector3.Zero;
        var extent = max - min;
        var longest = float.Max(extent.X, float.Max(extent.Y, extent.Z));
        CellSize = longest > 1e-6f ? longest / CellsAlong(positions, min, longest) : 1f;
        GridMin = min;
        Nx = Math.Max(1, (int)float.Ceiling(extent.X / CellSize));
        Ny = Math.Max(1, (int)float.Ceiling(extent.Y / CellSize));
        Nz = Math.Max(1, (int)float.Ceiling(extent.Z / CellSize));

        // Counting sort by cell; stable, so each cell lists its entries in draw order. The entries
        // are stored in that order, so a brush reads the points of a cell one after another.
        var cells = Nx * Ny * Nz;
        CellStart = new int[cells + 1];
        var cellOf = new int[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var c = CellIndex(positions[i]);
            cellOf[i] = c;
            CellStart[c + 1]++;
        }
        for (var c = 0; c < cells; c++) CellStart[c + 1] += CellStart[c];
        var fill = new int[cells];
        var sortedTexels = new int[texels.Length];
        var sortedPositions = new Vector3[positions.Length];
        var order = HasOverlaps ? new int[positions.Length] : null;
        CellRects = new TexelRect[cells];
        Array.Fill(CellRects, TexelRect.Empty);
        for (var i = 0; i < positions.Length; i++)
        {
            var c = cellOf[i];
            var k = CellStart[c] + fill[c]++;
            sortedTexels[k] = texels[i];
            sortedPositions[k] = positions[i];
            if (order != null) order[k] = i;
            var t = texels[i];
            CellRects[c] = CellRects[c].Union(new TexelRect(t % width, t / width, t % width, t / width));
        }
        Texels = sortedTexels;
        Positions = sortedPositions;
        DrawOrder = order;

        // Per occupied cell: a sphere around its entries (a brush that cannot reach it skips the
        // cell) and, per row of cells, which ones hold entries at all.
        CellCentres = new Vector3[cells];
        CellRadii = new float[cells];
        RowCellStart = new int[Ny * Nz + 1];
        var occupied = new List<int>();
        for (var c = 0; c < cells; c++)
        {
            if (c % Nx == 0) RowCellStart[c / Nx] = occupied.Count;
            if (CellStart[c + 1] == CellStart[c]) continue;
            occupied.Add(c % Nx);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (var k = CellStart[c]; k < CellStart[c + 1]; k++)
            {
                lo = Vector3.Min(lo, sortedPositions[k]);
                hi = Vector3.Max(hi, sortedPositions[k]);
            }
            CellCentres[c] = (lo + hi) * 0.5f;
            CellRadii[c] = Vector3.Distance(lo, hi) * 0.5f;
        }
        RowCellStart[Ny * Nz] = occupied.Count;
        RowCellX = occupied.ToArray();

        // Chunks are filed by the cells above, so they are laid out last.
        Chunks = HasOverlaps || width * height < PaintTexelChunks.Lanes ? null : new PaintTexelChunks(this);
        var all = TexelRect.Empty;
        for (var c = 0; c < cells; c++) all = all.Union(CellRects[c]);
        Covered = all;
    }

    /// <summary>
    /// How many cells the longest side of the grid gets: the entries lie on a surface, so the share
    /// of cells they occupy, found on a grid of 32, tells how much finer or coarser to go for
    /// <see cref="EntriesPerCell"/> in each.
    /// </summary>
    private static int CellsAlong(Vector3[] positions, Vector3 min, float longest)
    {
        const int Probe = 32;
        var size = longest / Probe;
        var seen = new bool[Probe * Probe * Probe];
        var occupied = 0;
        foreach (var p in positions)
        {
            var x = Math.Clamp((int)((p.X - min.X) / size), 0, Probe - 1);
            var y = Math.Clamp((int)((p.Y - min.Y) / size), 0, Probe - 1);
            var z = Math.Clamp((int)((p.Z - min.Z) / size), 0, Probe - 1);
            ref var cell = ref seen[(z * Probe + y) * Probe + x];
            if (cell) continue;
            cell = true;
            occupied++;
        }
        var perCell = (double)positions.Length / Math.Max(1, occupied);
        return Math.Clamp((int)Math.Round(Probe * Math.Sqrt(perCell / EntriesPerCell)), 2, 128);
    }

    public int Width { get; }

    public int Height { get; }

    public int MeshVersion { get; }

    /// <summary>Texel index (y × width + x) of each entry, cell by cell (see <see cref="CellStart"/>).</summary>
    public int[] Texels { get; }

    /// <summary>Mesh-space point of each entry.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Where each entry stands in the order the triangles are drawn (overlapping islands only).</summary>
    public int[]? DrawOrder { get; }

    /// <summary>The texels each grid cell's entries lie in.</summary>
    public TexelRect[] CellRects { get; }

    /// <summary>The texels the mesh covers at all.</summary>
    public TexelRect Covered { get; }

    public bool HasOverlaps { get; }

    /// <summary>Per texel: the brush request that last wrote it, and from which entry (overlaps only).</summary>
    public int[]? WriteStamp { get; }

    public int[]? WriteEntry { get; }

    public Vector3 GridMin { get; }

    public float CellSize { get; }

    public int Nx { get; }

    public int Ny { get; }

    public int Nz { get; }

    /// <summary>Entries of cell c are those from CellStart[c] up to CellStart[c + 1].</summary>
    public int[] CellStart { get; }

    /// <summary>Centre and radius (mesh space) of a sphere holding each occupied cell's entries.</summary>
    public Vector3[] CellCentres { get; }

    public float[] CellRadii { get; }

    /// <summary>The occupied cells of row (y, z) of the grid: x of each, RowCellX[RowCellStart[z × Ny + y] …], ascending.</summary>
    public int[] RowCellStart { get; }

    public int[] RowCellX { get; }

    /// <summary>The entries as runs of neighbouring texels for a brush working a vector of them at once (none where islands overlap).</summary>
    public PaintTexelChunks? Chunks { get; }

    public int CellIndex(Vector3 p)
    {
        var x = Math.Clamp((int)((p.X - GridMin.X) / CellSize), 0, Nx - 1);
        var y = Math.Clamp((int)((p.Y - GridMin.Y) / CellSize), 0, Ny - 1);
        var z = Math.Clamp((int)((p.Z - GridMin.Z) / CellSize), 0, Nz - 1);
        return (z * Ny + y) * Nx + x;
    }

    /// <summary>True when a mesh-space box overlaps the grid at all.</summary>
    public bool Reaches(Vector3 lo, Vector3 hi)
    {
        var gridMax = GridMin + new Vector3(Nx, Ny, Nz) * CellSize;
        return Positions.Length > 0 && hi.X >= GridMin.X && hi.Y >= GridMin.Y && hi.Z >= GridMin.Z &&
            lo.X <= gridMax.X && lo.Y <= gridMax.Y && lo.Z <= gridMax.Z;
    }

    /// <summary>The grid cells a mesh-space box reaches (clamped to the grid), as inclusive cell coordinates.</summary>
    public (int X0, int Y0, int Z0, int X1, int Y1, int Z1) CellsIn(Vector3 lo, Vector3 hi)
    {
        var x0 = Math.Clamp((int)float.Floor((lo.X - GridMin.X) / CellSize), 0, Nx - 1);
        var y0 = Math.Clamp((int)float.Floor((lo.Y - GridMin.Y) / CellSize), 0, Ny - 1);
        var z0 = Math.Clamp((int)float.Floor((lo.Z - GridMin.Z) / CellSize), 0, Nz - 1);
        var x1 = Math.Clamp((int)float.Floor((hi.X - GridMin.X) / CellSize), 0, Nx - 1);
        var y1 = Math.Clamp((int)float.Floor((hi.Y - GridMin.Y) / CellSize), 0, Ny - 1);
        var z1 = Math.Clamp((int)float.Floor((hi.Z - GridMin.Z) / CellSize), 0, Nz - 1);
        return (x0, y0, z0, x1, y1, z1);
    }

    /// <summary>The texels of every cell a mesh-space box reaches: all a brush inside the box can change.</summary>
    public TexelRect RegionIn(Vector3 lo, Vector3 hi)
    {
        if (!Reaches(lo, hi)) return TexelRect.Empty;
        var (x0, y0, z0, x1, y1, z1) = CellsIn(lo, hi);
        var region = TexelRect.Empty;
        for (var z = z0; z <= z1; z++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var row = (z * Ny + y) * Nx;
                for (var x = x0; x <= x1; x++) region = region.Union(CellRects[row + x]);
            }
        }
        return region;
    }

    /// <summary>The map of <paramref name="mesh"/> at this texture size, built on first use and again after the mesh changes.</summary>
    public static PaintTexelMap For(Mesh mesh, int width, int height)
    {
        lock (Cache)
        {
            var maps = Cache.GetValue(mesh, static _ => new List<PaintTexelMap>());
            for (var i = maps.Count - 1; i >= 0; i--)
            {
                var m = maps[i];
                if (m.MeshVersion != mesh.Version) maps.RemoveAt(i);
                else if (m.Width == width && m.Height == height) return m;
            }
            var map = Build(mesh, width, height);
            maps.Add(map);
            return map;
        }
    }

    private static PaintTexelMap Build(Mesh mesh, int width, int height)
    {
        var texels = new List<int>();
        var positions = new List<Vector3>();
        var uv = mesh.Uv;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        var count = Math.Min(mesh.IndexCount, idx.Length) / 3 * 3;
        var usable = Math.Min(mesh.VertexCount, Math.Min(verts.Length, uv.Length));
        for (var t = 0; t < count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)usable || (uint)b >= (uint)usable || (uint)c >= (uint)usable) continue;
            RasteriseTriangle(uv[a], uv[b], uv[c], verts[a], verts[b], verts[c], width, height, texels, positions);
        }
        return new PaintTexelMap(width, height, mesh.Version, texels.ToArray(), positions.ToArray());
    }

    /// <summary>
    /// Texels whose centre lies inside the triangle in texel space. A centre exactly on an edge
    /// goes to one side only (a fixed tie rule per edge direction), so neighbouring triangles
    /// never both claim it.
    /// </summary>
    private static void RasteriseTriangle(Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector3 p0, Vector3 p1, Vector3 p2, int width, int height, List<int> texels, List<Vector3> positions)
    {
        double x0 = uv0.X * (double)width, y0 = uv0.Y * (double)height;
        double x1 = uv1.X * (double)width, y1 = uv1.Y * (double)height;
        double x2 = uv2.X * (double)width, y2 = uv2.Y * (double)height;
        var area = (x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0);
        if (Math.Abs(area) < 1e-12 || !double.IsFinite(area)) return;
        if (area < 0)
        {
            // Work counter-clockwise; the positions follow their corners.
            (x1, x2) = (x2, x1);
            (y1, y2) = (y2, y1);
            (p1, p2) = (p2, p1);
            area = -area;
        }
        var minX = Math.Max(0, (int)Math.Floor(Math.Min(x0, Math.Min(x1, x2)) - 0.5));
        var maxX = Math.Min(width - 1, (int)Math.Ceiling(Math.Max(x0, Math.Max(x1, x2)) - 0.5));
        var minY = Math.Max(0, (int)Math.Floor(Math.Min(y0, Math.Min(y1, y2)) - 0.5));
        var maxY = Math.Min(height - 1, (int)Math.Ceiling(Math.Max(y0, Math.Max(y1, y2)) - 0.5));
        for (var y = minY; y <= maxY; y++)
        {
            var cy = y + 0.5;
            for (var x = minX; x <= maxX; x++)
            {
                var cx = x + 0.5;
                var e0 = Edge(x1, y1, x2, y2, cx, cy);
                var e1 = Edge(x2, y2, x0, y0, cx, cy);
                var e2 = Edge(x0, y0, x1, y1, cx, cy);
                if (!Inside(e0, x1, y1, x2, y2) || !Inside(e1, x2, y2, x0, y0) || !Inside(e2, x0, y0, x1, y1)) continue;
                var w0 = (float)(e0 / area);
                var w1 = (float)(e1 / area);
                var w2 = 1f - w0 - w1;
                texels.Add(y * width + x);
                positions.Add(p0 * w0 + p1 * w1 + p2 * w2);
            }
        }
    }

    private static double Edge(double ax, double ay, double bx, double by, double cx, double cy) =>
        (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    private static bool Inside(double e, double ax, double ay, double bx, double by)
    {
        if (e > 0) return true;
        if (e < 0) return false;
        var dy = by - ay;
        return dy > 0 || (dy == 0 && bx - ax < 0);
    }
}
