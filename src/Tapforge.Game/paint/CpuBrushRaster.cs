using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Jobs;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// The brush program on a CPU mirror: the GLSL formula, texel for texel, over only the grid cells
/// of the mesh's texel map that the brush can reach. Distances are measured in the mesh's own
/// space through the object's scale (a quadratic form), so a texel costs a few multiplies and no
/// matrix transform, and a texel the brush misses costs one compare. Results are stored as 8-bit
/// texels rounded to nearest, as the GPU stores them. A draw notes the block of texels it changed
/// on the target, so copies and the seam pass after it redo only that block.
/// </summary>
internal static class CpuBrushRaster
{
    /// <summary>
    /// Brushes estimated to touch at least this many texels are spread over the cores (a splat
    /// growing over a whole large surface); smaller ones stay on the calling thread. Neither allocates.
    /// </summary>
    private const long ParallelTexels = 256 * 1024;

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
        }

        /// <summary>Paints the cells of one row of the grid box; returns the texels it may have changed.</summary>
        public TexelRect Row(int r)
        {
            var map = Map;
            var gz = Gz0 + r / Ny;
            var gy = Gy0 + r % Ny;
            var writeStamp = map.WriteStamp;
            var writeEntry = map.WriteEntry;
            var order = map.DrawOrder;
            var texels = map.Texels;
            var positions = map.Positions;
            var starts = map.CellStart;
            var cellRects = map.CellRects;
            var dst = Dst;
            var baseSame = BaseSame;
            var centre = _centre;
            float radius2 = _radius2, inner = _inner, invSpan = _invSpan, coverage = _coverage;
            float r255 = _r255, g255 = _g255, b255 = _b255;
            float gxx = _gxx, gyy = _gyy, gzz = _gzz, gxy2 = _gxy2, gxz2 = _gxz2, gyz2 = _gyz2;
            var changed = TexelRect.Empty;
            var clip = Clip;
            var clipped = Clipped;
            var row = (gz * map.Ny + gy) * map.Nx;
            for (var c = row + Gx0; c <= row + Gx1; c++)
            {
                var wrote = false;
                var end = starts[c + 1];
                // Only a cell the region cuts through has its texels tested one by one.
                var partial = false;
                if (clipped)
                {
                    var inside = cellRects[c].Intersect(clip);
                    if (inside.IsEmpty) continue;
                    partial = inside != cellRects[c];
                }
                for (var k = starts[c]; k < end; k++)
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
                if (wrote) changed = changed.Union(clipped ? cellRects[c].Intersect(clip) : cellRects[c]);
            }
            return changed;
        }
    }
}
