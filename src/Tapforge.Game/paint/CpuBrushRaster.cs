using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// The brush program on a CPU mirror: the GLSL formula, texel for texel, over only the grid cells
/// of the mesh's texel map that the brush can reach (cells whose points all lie beyond the radius
/// are skipped whole). Distances are measured in the mesh's own space through the object's scale
/// (a quadratic form), so a texel costs a few multiplies and no matrix transform. Where each texel
/// stands for one point, the texels go eight at a time (<see cref="PaintTexelChunks"/>): the same
/// operations in the same order on vectors, the base read and the result stored with one access
/// each, so every texel comes out as it would one at a time. Results are stored as 8-bit texels
/// rounded to nearest, as the GPU stores them. A draw notes the block of texels it changed on the
/// target, so copies and the seam pass after it redo only that block.
/// </summary>
internal static class CpuBrushRaster
{
    /// <summary>
    /// Brushes estimated to touch at least this many texels are spread over the cores (a splat
    /// over the whole of a large surface); smaller ones stay on the calling thread, which paints
    /// them in well under a millisecond, where the wait for a helper thread the machine has not
    /// scheduled yet costs more than it saves. Neither allocates.
    /// </summary>
    private const long ParallelTexels = 512 * 1024;

    private static readonly Color32 Covered = new(255, 255, 255, 255);

    /// <summary>One draw's state, reused: paint requests come one at a time from the main thread.</summary>
    private static readonly BrushPass Pass = new();

    private static readonly ParallelJobRunner<RowsJob> Rows = new();

    /// <summary>Marks every covered texel white (those inside <paramref name="region"/> when there is one): the mesh's UV islands.</summary>
    public static void PrepareUv(PaintTexelMap map, RenderTexture target, TexelRect? region = null)
    {
        var dst = target.CpuPixels;
        var texels = map.Texels;
        if (region is not { } clip)
        {
            for (var i = 0; i < texels.Length; i++) dst[texels[i]] = Covered;
            target.NoteCpuRegion(map.Covered);
            return;
        }
        var w = target.Width;
        for (var i = 0; i < texels.Length; i++)
        {
            var t = texels[i];
            if (clip.Contains(t % w, t / w)) dst[t] = Covered;
        }
        target.NoteCpuRegion(map.Covered.Intersect(clip));
    }

    /// <summary>One brush draw; with a <paramref name="region"/>, no texel outside it changes.</summary>
    public static void Paint(PaintTexelMap map, RenderTexture target, Matrix4x4 localToWorld, in BrushStroke stroke, Texture? baseTex, TexelRect? region = null)
    {
        if (!stroke.CanPaint || !Matrix4x4.Invert(localToWorld, out var worldToLocal))
        {
            target.NoteCpuRegion(TexelRect.Empty);
            return;
        }
        var (lo, hi) = stroke.LocalBox(worldToLocal);
        if (!map.Reaches(lo, hi))
        {
            target.NoteCpuRegion(TexelRect.Empty);
            return;
        }
        var (gx0, gy0, gz0, gx1, gy1, gz1) = map.CellsIn(lo, hi);
        var w = target.Width;
        var h = target.Height;

        var pass = Pass;
        pass.Map = map;
        pass.Dst = target.CpuPixels;
        pass.BaseSame = null;
        pass.BaseTex = null;
        pass.BaseClear = false;
        if (baseTex is RenderTexture brt && !brt.IsReleased && brt.Width == w && brt.Height == h && !ReferenceEquals(brt, target))
        {
            // A base that was never written reads clear on the GPU as well.
            if (brt.HasCpuPixels) pass.BaseSame = brt.CpuPixels;
            else pass.BaseClear = true;
        }
        else
        {
            pass.BaseTex = baseTex;
        }
        pass.W = w;
        pass.H = h;
        pass.Clipped = region != null;
        pass.Clip = region ?? target.WholeRect;
        pass.Prepare(stroke, localToWorld, worldToLocal);
        // Whole chunks of texels at once where each texel stands for one point and the base is
        // this texture's size; texel for texel where islands overlap or the base is another texture.
        pass.Chunks = Avx2.IsSupported && (pass.BaseSame != null || pass.BaseClear) ? map.Chunks : null;
        if (pass.Chunks != null)
        {
            // A chunk's points lie within a cell of the cell it is filed in.
            gx0 = Math.Max(gx0 - 1, 0);
            gy0 = Math.Max(gy0 - 1, 0);
            gz0 = Math.Max(gz0 - 1, 0);
            gx1 = Math.Min(gx1 + 1, map.Nx - 1);
            gy1 = Math.Min(gy1 + 1, map.Ny - 1);
            gz1 = Math.Min(gz1 + 1, map.Nz - 1);
        }
        pass.Gx0 = gx0;
        pass.Gx1 = gx1;
        pass.Gy0 = gy0;
        pass.Ny = gy1 - gy0 + 1;
        pass.Gz0 = gz0;
        pass.Stamp++;
        var rows = (gz1 - gz0 + 1) * pass.Ny;
        var visited = (long)rows * (gx1 - gx0 + 1);
        var estimated = map.Texels.Length * visited / Math.Max(1L, (long)map.Nx * map.Ny * map.Nz);
        TexelRect changed;
        // Texels of different cells are different texels unless UV islands overlap; only then must
        // the draw order be kept, so only then is a large brush run on one thread.
        if (map.WriteStamp != null || estimated < ParallelTexels)
        {
            changed = TexelRect.Empty;
            for (var r = 0; r < rows; r++) changed = changed.Union(pass.Row(r));
        }
        else
        {
            changed = RunParallel(pass, rows);
        }
        pass.Dst = null!;
        pass.BaseSame = null;
        pass.BaseTex = null;
        pass.Chunks = null;
        target.NoteCpuRegion(changed);
    }

    /// <summary>The rows over the cores, each noting what it changed in its own slot; the slots are then joined here.</summary>
    private static TexelRect RunParallel(BrushPass pass, int rows)
    {
        // Room for every row of the grid at once, so a brush that grows from one request to the next does not grow it again.
        var most = pass.Map.Ny * pass.Map.Nz;
        if (pass.RowChanges.Length < most) pass.RowChanges = new TexelRect[most];
        Rows.Run(new RowsJob(pass), rows, 1);
        var total = TexelRect.Empty;
        for (var r = 0; r < rows; r++) total = total.Union(pass.RowChanges[r]);
        return total;
    }

    /// <summary>The base texel from a texture of another size or kind; a missing one reads white, as the GPU's default texture does.</summary>
    private static Color32 ReadBase(Texture? tex, int x, int y, int w, int h)
    {
        if (tex == null || tex.IsReleased) return Covered;
        var sx = (int)((x + 0.5f) * tex.Width / w);
        var sy = (int)((y + 0.5f) * tex.Height / h);
        return tex switch
        {
            Texture2D t2 => t2.GetPixel32(sx, sy),
            RenderTexture rt => rt.HasCpuPixels ? rt.CpuPixels[Math.Clamp(sy, 0, rt.Height - 1) * rt.Width + Math.Clamp(sx, 0, rt.Width - 1)] : default,
            _ => Covered,
        };
    }

    /// <summary>Rows of a brush draw spread over the cores; rows are disjoint sets of texels unless islands overlap, which never runs here.</summary>
    private readonly struct RowsJob : IParallelJob
    {
        private readonly BrushPass _pass;

        public RowsJob(BrushPass pass) => _pass = pass;

        public void Execute(int r) => _pass.RowChanges[r] = _pass.Row(r);
    }

    /// <summary>One brush draw over the grid cells it reaches, a row of cells at a time.</summary>
    private sealed class BrushPass
    {
        /// <summary>What each row changed, when the rows run over the cores: as many slots as the largest grid seen has rows.</summary>
        public TexelRect[] RowChanges = Array.Empty<TexelRect>();

        public PaintTexelMap Map = null!;
        public Color32[] Dst = null!;
        public Color32[]? BaseSame;
        public Texture? BaseTex;

        /// <summary>The map's chunks when this draw works them a vector at a time, else null.</summary>
        public PaintTexelChunks? Chunks;
        public bool BaseClear;
        public int W, H, Stamp, Gx0, Gx1, Gy0, Ny, Gz0;

        /// <summary>The draw region, when <see cref="Clipped"/>: texels outside it are left alone.</summary>
        public TexelRect Clip;
        public bool Clipped;

        // The brush in mesh space: centre, squared radius, and the metric that turns a mesh-space
        // offset into its squared world length.
        private Vector3 _centre;
        private float _radius2, _inner, _invSpan, _coverage, _r255, _g255, _b255;
        private float _gxx, _gyy, _gzz, _gxy2, _gxz2, _gyz2;
        private double _stretchLeast, _stretchMost;

        public void Prepare(in BrushStroke stroke, Matrix4x4 localToWorld, Matrix4x4 worldToLocal)
        {
            _centre = Vector3.Transform(stroke.Centre, worldToLocal);
            var radius = stroke.Radius;
            _radius2 = radius * radius;
            _inner = radius * stroke.Hardness;
            _invSpan = 1f / float.Max(radius - _inner, 1e-6f);
            _coverage = stroke.Strength * stroke.Color.A;
            _r255 = stroke.Color.R * 255f;
            _g255 = stroke.Color.G * 255f;
            _b255 = stroke.Color.B * 255f;
            // Row vectors: a mesh offset v goes to v·L in world, of squared length v·(L·Lᵀ)·v.
            var rx = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
            var ry = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
            var rz = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
            _gxx = Vector3.Dot(rx, rx);
            _gyy = Vector3.Dot(ry, ry);
            _gzz = Vector3.Dot(rz, rz);
            _gxy2 = 2f * Vector3.Dot(rx, ry);
            _gxz2 = 2f * Vector3.Dot(rx, rz);
            _gyz2 = 2f * Vector3.Dot(ry, rz);
            (_stretchLeast, _stretchMost) = Stretch(_gxx, _gyy, _gzz, 0.5 * _gxy2, 0.5 * _gxz2, 0.5 * _gyz2);
        }

        /// <summary>
        /// The least and the most a mesh-space length is stretched (squared) by the metric: its
        /// eigenvalues, in closed form for a symmetric 3 × 3 matrix.
        /// </summary>
        private static (double Least, double Most) Stretch(double a, double b, double c, double ab, double ac, double bc)
        {
            var offDiagonal = ab * ab + ac * ac + bc * bc;
            if (offDiagonal == 0) return (Math.Min(a, Math.Min(b, c)), Math.Max(a, Math.Max(b, c)));
            var q = (a + b + c) / 3;
            var p = Math.Sqrt(((a - q) * (a - q) + (b - q) * (b - q) + (c - q) * (c - q) + 2 * offDiagonal) / 6);
            if (!(p > 0)) return (q, q);
            double ba = (a - q) / p, bb = (b - q) / p, bcc = (c - q) / p, bab = ab / p, bac = ac / p, bbc = bc / p;
            var det = ba * (bb * bcc - bbc * bbc) - bab * (bab * bcc - bbc * bac) + bac * (bab * bbc - bb * bac);
            var phi = Math.Acos(Math.Clamp(det / 2, -1, 1)) / 3;
            return (q + 2 * p * Math.Cos(phi + 2 * Math.PI / 3), q + 2 * p * Math.Cos(phi));
        }

        /// <summary>
        /// True when no point of a cell can come out nearer than the radius: the cell's sphere
        /// (<paramref name="cellCentre"/>, <paramref name="cellRadius"/>) lies beyond it even stretched the least, with room to spare for the rounding
        /// of the distance each entry gets.
        /// </summary>
        private bool OutOfReach(Vector3 cellCentre, float cellRadius)
        {
            var apart = (double)Vector3.Distance(cellCentre, _centre);
            var near = apart - cellRadius;
            if (near <= 0) return false;
            var far = apart + cellRadius;
            return _stretchLeast * 0.999 * near * near > _radius2 * 1.001 + 1e-5 * _stretchMost * far * far + 1e-12;
        }

        /// <summary>Paints the cells of one row of the grid box; returns the texels it may have changed.</summary>
        public TexelRect Row(int r)
        {
            var map = Map;
            var rowIndex = (Gz0 + r / Ny) * map.Ny + Gy0 + r % Ny;
            var chunks = Chunks;
            var cellRects = chunks?.CellRects ?? map.CellRects;
            var rowStart = chunks?.RowStart ?? map.RowCellStart;
            var xs = chunks?.RowX ?? map.RowCellX;
            var centres = chunks?.CellCentres ?? map.CellCentres;
            var radii = chunks?.CellRadii ?? map.CellRadii;
            var changed = TexelRect.Empty;
            var clip = Clip;
            var clipped = Clipped;
            var row = rowIndex * map.Nx;
            var end = rowStart[rowIndex + 1];
            for (var i = rowStart[rowIndex]; i < end; i++)
            {
                var x = xs[i];
                if (x < Gx0) continue;
                if (x > Gx1) break;
                var c = row + x;
                if (OutOfReach(centres[c], radii[c])) continue;
                // Only a cell the region cuts through has its texels tested one by one.
                var partial = false;
                if (clipped)
                {
                    var inside = cellRects[c].Intersect(clip);
                    if (inside.IsEmpty) continue;
                    partial = inside != cellRects[c];
                }
                var wrote = chunks != null ? ChunkCell(chunks, c, partial) : ScalarCell(c, partial);
                if (wrote) changed = changed.Union(clipped ? cellRects[c].Intersect(clip) : cellRects[c]);
            }
            return changed;
        }

        /// <summary>The brush over one cell's entries one by one; true when it wrote a texel.</summary>
        private bool ScalarCell(int c, bool partial)
        {
            var map = Map;
            var writeStamp = map.WriteStamp;
            var writeEntry = map.WriteEntry;
            var order = map.DrawOrder;
            var texels = map.Texels;
            var positions = map.Positions;
            var dst = Dst;
            var baseSame = BaseSame;
            var centre = _centre;
            var clip = Clip;
            float radius2 = _radius2, inner = _inner, invSpan = _invSpan, coverage = _coverage;
            float r255 = _r255, g255 = _g255, b255 = _b255;
            float gxx = _gxx, gyy = _gyy, gzz = _gzz, gxy2 = _gxy2, gxz2 = _gxz2, gyz2 = _gyz2;
            var wrote = false;
            var end = map.CellStart[c + 1];
            for (var k = map.CellStart[c]; k < end; k++)
            {
                var v = positions[k] - centre;
                var d2 = gxx * v.X * v.X + gyy * v.Y * v.Y + gzz * v.Z * v.Z + gxy2 * v.X * v.Y + gxz2 * v.X * v.Z + gyz2 * v.Y * v.Z;
                if (d2 >= radius2) continue;
                var t = (float.Sqrt(d2) - inner) * invSpan;
                t = t < 0f ? 0f : t > 1f ? 1f : t;
                var a = (1f - t * t * (3f - 2f * t)) * coverage;
                if (a <= 0f) continue;
                var texel = texels[k];
                if (partial && !clip.Contains(texel % W, texel / W)) continue;
                if (writeStamp != null)
                {
                    // Overlapping islands: the fragment drawn last wins, as on the GPU.
                    var drawn = order![k];
                    if (writeStamp[texel] == Stamp && writeEntry![texel] > drawn) continue;
                    writeStamp[texel] = Stamp;
                    writeEntry![texel] = drawn;
                }
                var b = baseSame != null ? baseSame[texel] : BaseClear ? default : ReadBase(BaseTex, texel % W, texel / W, W, H);
                var keep = 1f - a;
                dst[texel] = new Color32(
                    (byte)(r255 * a + b.R * keep + 0.5f),
                    (byte)(g255 * a + b.G * keep + 0.5f),
                    (byte)(b255 * a + b.B * keep + 0.5f),
                    (byte)(255f * a + b.A * keep + 0.5f));
                wrote = true;
            }
            return wrote;
        }

        /// <summary>
        /// The same arithmetic as <see cref="ScalarCell"/>, operation for operation and in the same
        /// order, on the <see cref="PaintTexelChunks.Lanes"/> texels of a chunk at once (so every
        /// texel comes out the same): the distance and the falloff, the base read and blended, and
        /// the lanes the brush reaches stored, each of them alone. With <paramref name="partial"/>
        /// lanes outside the draw region are left alone.
        /// </summary>
        private unsafe bool ChunkCell(PaintTexelChunks chunks, int c, bool partial)
        {
            var end = chunks.CellStart[c + 1];
            var j = chunks.CellStart[c];
            if (j == end) return false;
            ref var xs = ref MemoryMarshal.GetArrayDataReference(chunks.X);
            ref var ys = ref MemoryMarshal.GetArrayDataReference(chunks.Y);
            ref var zs = ref MemoryMarshal.GetArrayDataReference(chunks.Z);
            var firsts = chunks.First;
            var cx = Vector256.Create(_centre.X);
            var cy = Vector256.Create(_centre.Y);
            var cz = Vector256.Create(_centre.Z);
            var gxx = Vector256.Create(_gxx);
            var gyy = Vector256.Create(_gyy);
            var gzz = Vector256.Create(_gzz);
            var gxy2 = Vector256.Create(_gxy2);
            var gxz2 = Vector256.Create(_gxz2);
            var gyz2 = Vector256.Create(_gyz2);
            var radius2 = Vector256.Create(_radius2);
            var inner = Vector256.Create(_inner);
            var invSpan = Vector256.Create(_invSpan);
            var coverage = Vector256.Create(_coverage);
            var zero = Vector256<float>.Zero;
            var one = Vector256.Create(1f);
            var bytes = Vector256.Create(0xFF);
            var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var laneBit = Vector256.Create(1, 2, 4, 8, 16, 32, 64, 128);
            var filled = chunks.Filled;
            var clip = Clip;
            var w = W;
            var baseClear = BaseClear;
            var wrote = false;
            fixed (Color32* basePixels = BaseSame)
            fixed (Color32* dstPixels = Dst)
            {
                for (; j < end; j++)
                {
                    var k = (nuint)j * PaintTexelChunks.Lanes;
                    var vx = Vector256.LoadUnsafe(ref xs, k) - cx;
                    var vy = Vector256.LoadUnsafe(ref ys, k) - cy;
                    var vz = Vector256.LoadUnsafe(ref zs, k) - cz;
                    var d2 = gxx * vx * vx + gyy * vy * vy + gzz * vz * vz + gxy2 * vx * vy + gxz2 * vx * vz + gyz2 * vy * vz;
                    // "Not at or beyond the radius" and, below, "not at or under no paint": the scalar
                    // tests that skip, so a no-number goes on as it does there.
                    var reached = ~Vector256.GreaterThanOrEqual(d2, radius2);
                    if (reached == Vector256<float>.Zero) continue;
                    var t = (Vector256.Sqrt(d2) - inner) * invSpan;
                    t = Vector256.ConditionalSelect(Vector256.LessThan(t, zero), zero, Vector256.ConditionalSelect(Vector256.GreaterThan(t, one), one, t));
                    var a = (one - t * t * (Vector256.Create(3f) - Vector256.Create(2f) * t)) * coverage;
                    var paint = (reached & ~Vector256.LessThanOrEqual(a, zero)).AsInt32() & ~Vector256.Equals(Vector256.Create(filled[j]) & laneBit, Vector256<int>.Zero);
                    var first = firsts[j];
                    if (partial)
                    {
                        var y = first / w;
                        var x = Vector256.Create(first % w) + lane;
                        var inside = y >= clip.Y0 && y <= clip.Y1
                            ? Vector256.GreaterThanOrEqual(x, Vector256.Create(clip.X0)) & Vector256.LessThanOrEqual(x, Vector256.Create(clip.X1))
                            : Vector256<int>.Zero;
                        paint &= inside;
                    }
                    if (paint == Vector256<int>.Zero) continue;
                    var b = baseClear ? Vector256<int>.Zero : Vector256.Load((int*)(basePixels + first));
                    var keep = one - a;
                    var half = Vector256.Create(0.5f);
                    var red = Vector256.ConvertToInt32(Vector256.Create(_r255) * a + Vector256.ConvertToSingle(b & bytes) * keep + half);
                    var green = Vector256.ConvertToInt32(Vector256.Create(_g255) * a + Vector256.ConvertToSingle((b >>> 8) & bytes) * keep + half);
                    var blue = Vector256.ConvertToInt32(Vector256.Create(_b255) * a + Vector256.ConvertToSingle((b >>> 16) & bytes) * keep + half);
                    var alpha = Vector256.ConvertToInt32(Vector256.Create(255f) * a + Vector256.ConvertToSingle(b >>> 24) * keep + half);
                    var colour = (red & bytes) | ((green & bytes) << 8) | ((blue & bytes) << 16) | ((alpha & bytes) << 24);
                    Avx2.MaskStore((int*)(dstPixels + first), paint, colour);
                    wrote = true;
                }
            }
            return wrote;
        }
    }
}
