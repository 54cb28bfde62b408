using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// The paint programs run on the CPU mirrors of render textures, for headless runs: added to the
/// world host's CPU stand-ins, it takes draws with the brush material and copies through the
/// seam-extension material, and leaves every other draw or copy to the host's other stand-ins. The brush formula is the GLSL one, texel for texel.
/// A request costs only the texels near the brush, and the seam extension redoes only the area
/// the brush changed since the last extension of the same mask. Nothing is allocated per request.
/// </summary>
internal static class CpuPaintBrush
{
    private static readonly int PrepareUvId = ShaderProperty.Id("_PrepareUV");
    private static readonly int PositionId = ShaderProperty.Id("_PainterPosition");
    private static readonly int HardnessId = ShaderProperty.Id("_Hardness");
    private static readonly int StrengthId = ShaderProperty.Id("_Strength");
    private static readonly int RadiusId = ShaderProperty.Id("_Radius");
    private static readonly int ColorId = ShaderProperty.Id("_PainterColor");
    private static readonly int MainTexId = ShaderProperty.Id("_MainTex");
    private static readonly int OffsetId = ShaderProperty.Id("_OffsetUV");
    private static readonly int IslandsId = ShaderProperty.Id("_UVIslands");

    private static readonly (int X, int Y)[] Directions =
    {
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, 1), (1, -1), (-1, -1),
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<int, MaskState> States = new();
    private static readonly Func<RenderTexture, Renderer, Material, bool> DrawStandIn = Draw;
    private static readonly Func<Texture, RenderTexture, Material, bool> BlitStandIn = Blit;
    private static bool _releaseWatch;
    private static int _stamp;

    /// <summary>Adds the stand-ins to <paramref name="host"/> (once; stand-ins added before keep serving their own materials).</summary>
    public static void Install(WorldHost host)
    {
        lock (Gate)
        {
            if (!_releaseWatch)
            {
                Texture.Released += OnTextureReleased;
                _releaseWatch = true;
            }
        }
        host.AddDrawStandIn(DrawStandIn);
        host.AddCopyStandIn(BlitStandIn);
    }

    /// <summary>Takes every draw with the brush material (drawing nothing when there is no mesh to draw).</summary>
    private static bool Draw(RenderTexture target, Renderer renderer, Material material)
    {
        if (material.Shader.Name != PaintShaders.TexturePaintName) return false;
        if (renderer is not MeshRenderer { Mesh: { } mesh } || target.IsReleased) return true;
        var map = PaintTexelMap.For(mesh, target.Width, target.Height);
        var props = material.Properties;
        if (props.GetFloat(PrepareUvId) > 0.5f)
        {
            PrepareUv(map, target);
            return true;
        }
        Paint(map, target, renderer.Transform.LocalToWorld, props);
        return true;
    }

    /// <summary>Marks every covered texel white: the mesh's UV islands.</summary>
    private static void PrepareUv(PaintTexelMap map, RenderTexture target)
    {
        var dst = target.CpuPixels;
        var texels = map.Texels;
        for (var i = 0; i < texels.Length; i++) dst[texels[i]] = Color.White;
        NoteDraw(target, 0, 0, target.Width - 1, target.Height - 1);
    }

    private static void Paint(PaintTexelMap map, RenderTexture target, Matrix4x4 localToWorld, MaterialProperties props)
    {
        var position = props.GetVector(PositionId, Vector4.Zero);
        var centre = new Vector3(position.X, position.Y, position.Z);
        var radius = float.Max(props.GetFloat(RadiusId, 1f), 0f);
        var hardness = MathX.Clamp01(props.GetFloat(HardnessId, 0.5f));
        var strength = MathX.Clamp01(props.GetFloat(StrengthId, 0.5f));
        var color = props.GetColor(ColorId, Color.Red);
        var alpha = MathX.Clamp01(color.A);
        var cr = MathX.Clamp01(color.R);
        var cg = MathX.Clamp01(color.G);
        var cb = MathX.Clamp01(color.B);
        if (radius <= 0f || strength <= 0f || alpha <= 0f || !float.IsFinite(radius + centre.X + centre.Y + centre.Z)) return;
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return;

        var inner = radius * hardness;
        var span = float.Max(radius - inner, 1e-6f);
        var baseTex = props.GetTexture(MainTexId);
        var dst = target.CpuPixels;
        var w = target.Width;
        var h = target.Height;
        Color[]? baseSame = null;
        if (baseTex is RenderTexture brt && !brt.IsReleased && brt.Width == w && brt.Height == h && !ReferenceEquals(brt, target)) baseSame = brt.CpuPixels;

        // The world-space box of the brush, seen from the mesh's own space, bounds the grid cells to visit.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = centre + new Vector3((k & 1) != 0 ? radius : -radius, (k & 2) != 0 ? radius : -radius, (k & 4) != 0 ? radius : -radius);
            var local = Vector3.Transform(corner, worldToLocal);
            lo = Vector3.Min(lo, local);
            hi = Vector3.Max(hi, local);
        }
        var cell = map.CellSize;
        var gx0 = Math.Clamp((int)float.Floor((lo.X - map.GridMin.X) / cell), 0, map.Nx - 1);
        var gy0 = Math.Clamp((int)float.Floor((lo.Y - map.GridMin.Y) / cell), 0, map.Ny - 1);
        var gz0 = Math.Clamp((int)float.Floor((lo.Z - map.GridMin.Z) / cell), 0, map.Nz - 1);
        var gx1 = Math.Clamp((int)float.Floor((hi.X - map.GridMin.X) / cell), 0, map.Nx - 1);
        var gy1 = Math.Clamp((int)float.Floor((hi.Y - map.GridMin.Y) / cell), 0, map.Ny - 1);
        var gz1 = Math.Clamp((int)float.Floor((hi.Z - map.GridMin.Z) / cell), 0, map.Nz - 1);

        var stamp = ++_stamp;
        var job = Job;
        job.Map = map;
        job.LocalToWorld = localToWorld;
        job.Centre = centre;
        job.Radius = radius;
        job.Inner = inner;
        job.Span = span;
        job.Strength = strength;
        job.Alpha = alpha;
        job.R = cr;
        job.G = cg;
        job.B = cb;
        job.Dst = dst;
        job.BaseSame = baseSame;
        job.BaseTex = baseTex;
        job.W = w;
        job.H = h;
        job.Stamp = stamp;
        job.Gx0 = gx0;
        job.Gx1 = gx1;
        job.Gy0 = gy0;
        job.Ny = gy1 - gy0 + 1;
        job.Gz0 = gz0;
        var rows = (gz1 - gz0 + 1) * job.Ny;
        var visited = (long)rows * (gx1 - gx0 + 1);
        var estimated = map.Texels.Length * visited / Math.Max(1L, (long)map.Nx * map.Ny * map.Nz);
        var rect = new DirtyRect();
        // Texels of different cells are different texels unless UV islands overlap; only then must
        // the draw order be kept, so only then is a large brush run on one thread.
        if (map.WriteStamp != null || estimated < ParallelTexels)
        {
            for (var r = 0; r < rows; r++) job.Row(r, ref rect);
        }
        else
        {
            rect = RunParallel(job, rows);
        }
        job.Dst = null!;
        job.BaseSame = null;
        job.BaseTex = null;
        int dx0 = rect.X0, dy0 = rect.Y0, dx1 = rect.X1, dy1 = rect.Y1;
        if (dx1 >= 0) NoteDraw(target, dx0, dy0, dx1, dy1);
        else NoteDraw(target, 1, 1, 0, 0);
    }

    /// <summary>The base texel from a texture of another size or kind; a missing one reads white, as the GPU's default texture does.</summary>
    private static Color ReadBase(Texture? tex, int x, int y, int w, int h)
    {
        if (tex == null || tex.IsReleased) return Color.White;
        var sx = (int)((x + 0.5f) * tex.Width / w);
        var sy = (int)((y + 0.5f) * tex.Height / h);
        return tex switch
        {
            Texture2D t2 => t2.GetPixel(sx, sy),
            RenderTexture rt => rt.HasCpuPixels ? rt.GetCpuPixel(sx, sy) : Color.Clear,
            _ => Color.White,
        };
    }

    private static bool Blit(Texture source, RenderTexture dest, Material material)
    {
        if (material.Shader.Name != PaintShaders.ExtendIslandsName) return false;
        if (source is not RenderTexture src || src.IsReleased || src.Width != dest.Width || src.Height != dest.Height) return false;
        var islands = material.Properties.GetTexture(IslandsId) as RenderTexture;
        if (islands == null || islands.IsReleased || islands.Width != dest.Width || islands.Height != dest.Height) return false;
        var offset = material.Properties.GetFloat(OffsetId, 1f);
        var step = float.IsFinite(offset) ? (int)float.Round(offset) : 0;

        var w = dest.Width;
        var h = dest.Height;
        int x0 = 0, y0 = 0, x1 = w - 1, y1 = h - 1;
        lock (Gate)
        {
            var state = StateOf(src);
            var incremental = ReferenceEquals(state.LastDest, dest) && dest.Version == state.DestVersion &&
                src.Version == state.SourceVersion && ReferenceEquals(state.LastIslands, islands) &&
                islands.Version == state.IslandsVersion && state.LastStep == step && !state.Full;
            if (incremental)
            {
                if (state.X1 < state.X0)
                {
                    x1 = -1;
                }
                else
                {
                    // A changed texel can be picked up from |step| texels away in each direction.
                    var grow = Math.Abs(step) + 1;
                    x0 = Math.Max(0, state.X0 - grow);
                    y0 = Math.Max(0, state.Y0 - grow);
                    x1 = Math.Min(w - 1, state.X1 + grow);
                    y1 = Math.Min(h - 1, state.Y1 + grow);
                }
            }
            state.LastDest = dest;
            // The executor marks the destination changed right after this copy.
            state.DestVersion = dest.Version + 1;
            state.SourceVersion = src.Version;
            state.LastIslands = islands;
            state.IslandsVersion = islands.Version;
            state.LastStep = step;
            state.Full = false;
            state.X0 = state.Y0 = 1;
            state.X1 = state.Y1 = 0;
        }
        if (x1 >= x0) Extend(src.CpuPixels, islands.CpuPixels, dest.CpuPixels, w, h, step, x0, y0, x1, y1);
        return true;
    }

    /// <summary>One brush draw's state, reused: paint requests come one at a time from the main thread.</summary>
    private static readonly BrushJob Job = new();

    private static DirtyRect RunParallel(BrushJob job, int rows)
    {
        var total = new DirtyRect();
        var gate = new object();
        Parallel.For(0, rows, () => new DirtyRect(), (r, _, rect) =>
        {
            job.Row(r, ref rect);
            return rect;
        }, rect =>
        {
            if (rect.X1 < 0) return;
            lock (gate)
            {
                total.X0 = Math.Min(total.X0, rect.X0);
                total.Y0 = Math.Min(total.Y0, rect.Y0);
                total.X1 = Math.Max(total.X1, rect.X1);
                total.Y1 = Math.Max(total.Y1, rect.Y1);
            }
        });
        return total;
    }

    private static void Extend(Color[] src, Color[] isl, Color[] dst, int w, int h, int step, int x0, int y0, int x1, int y1)
    {
        // Rows are independent; a large region (a splat over a whole block) is spread over the cores.
        var rows = y1 - y0 + 1;
        if ((long)rows * (x1 - x0 + 1) < ParallelTexels)
        {
            for (var y = y0; y <= y1; y++) ExtendRow(src, isl, dst, w, h, step, x0, x1, y);
            return;
        }
        ExtendParallel(src, isl, dst, w, h, step, x0, y0, x1, y1);
    }

    // Kept apart so that the closure is only made when the rows really are spread out.
    private static void ExtendParallel(Color[] src, Color[] isl, Color[] dst, int w, int h, int step, int x0, int y0, int x1, int y1) =>
        Parallel.For(y0, y1 + 1, y => ExtendRow(src, isl, dst, w, h, step, x0, x1, y));

    /// <summary>
    /// Work on at least this many texels is spread over the cores (a splat growing over a whole
    /// block); smaller requests stay on the calling thread and allocate nothing.
    /// </summary>
    private const long ParallelTexels = 512 * 1024;

    private static void ExtendRow(Color[] src, Color[] isl, Color[] dst, int w, int h, int step, int x0, int x1, int y)
    {
        for (var x = x0; x <= x1; x++)
        {
            var i = y * w + x;
            if (isl[i].A >= 0.5f)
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
                if (isl[j].A < 0.5f) continue;
                col = src[j];
                break;
            }
            dst[i] = col;
        }
    }

    /// <summary>Records what a brush draw changed in <paramref name="target"/> (x1 &lt; x0: nothing).</summary>
    private static void NoteDraw(RenderTexture target, int x0, int y0, int x1, int y1)
    {
        lock (Gate)
        {
            var state = StateOf(target);
            // Anything else that touched the mask since our last look (a clear, a copy) means a full pass.
            if (target.Version != state.SourceVersion) state.Full = true;
            if (x1 >= x0)
            {
                if (state.X1 < state.X0)
                {
                    state.X0 = x0;
                    state.Y0 = y0;
                    state.X1 = x1;
                    state.Y1 = y1;
                }
                else
                {
                    state.X0 = Math.Min(state.X0, x0);
                    state.Y0 = Math.Min(state.Y0, y0);
                    state.X1 = Math.Max(state.X1, x1);
                    state.Y1 = Math.Max(state.Y1, y1);
                }
            }
            // The executor marks the target changed right after the draw.
            state.SourceVersion = target.Version + 1;
        }
    }

    private static MaskState StateOf(RenderTexture t)
    {
        if (!States.TryGetValue(t.Id, out var s))
        {
            s = new MaskState();
            States.Add(t.Id, s);
        }
        return s;
    }

    private static void OnTextureReleased(Texture t)
    {
        lock (Gate) States.Remove(t.Id);
    }

    /// <summary>The texels a brush draw changed, as a rectangle (X1 &lt; 0: none).</summary>
    private struct DirtyRect
    {
        public int X0;
        public int Y0;
        public int X1;
        public int Y1;

        public DirtyRect()
        {
            X0 = Y0 = int.MaxValue;
            X1 = Y1 = -1;
        }
    }

    /// <summary>One brush draw over the grid cells it reaches, a row of cells at a time.</summary>
    private sealed class BrushJob
    {
        public PaintTexelMap Map = null!;
        public Matrix4x4 LocalToWorld;
        public Vector3 Centre;
        public float Radius, Inner, Span, Strength, Alpha, R, G, B;
        public Color[] Dst = null!;
        public Color[]? BaseSame;
        public Texture? BaseTex;
        public int W, H, Stamp, Gx0, Gx1, Gy0, Ny, Gz0;

        public void Row(int r, ref DirtyRect rect)
        {
            var map = Map;
            var gz = Gz0 + r / Ny;
            var gy = Gy0 + r % Ny;
            var writeStamp = map.WriteStamp;
            var writeEntry = map.WriteEntry;
            var texels = map.Texels;
            var positions = map.Positions;
            var entries = map.CellEntries;
            var starts = map.CellStart;
            var row = (gz * map.Ny + gy) * map.Nx;
            for (var c = row + Gx0; c <= row + Gx1; c++)
            {
                for (var k = starts[c]; k < starts[c + 1]; k++)
                {
                    var e = entries[k];
                    var world = Vector3.Transform(positions[e], LocalToWorld);
                    var d = Vector3.Distance(world, Centre);
                    if (d >= Radius) continue;
                    var t = Math.Clamp((d - Inner) / Span, 0f, 1f);
                    var a = (1f - t * t * (3f - 2f * t)) * Strength * Alpha;
                    if (a <= 0f) continue;
                    var texel = texels[e];
                    if (writeStamp != null)
                    {
                        // Overlapping islands: the fragment drawn last wins, as on the GPU.
                        if (writeStamp[texel] == Stamp && writeEntry![texel] > e) continue;
                        writeStamp[texel] = Stamp;
                        writeEntry![texel] = e;
                    }
                    var tx = texel % W;
                    var ty = texel / W;
                    var b = BaseSame != null ? BaseSame[texel] : ReadBase(BaseTex, tx, ty, W, H);
                    var keep = 1f - a;
                    Dst[texel] = new Color(
                        MathX.Clamp01(R * a + b.R * keep),
                        MathX.Clamp01(G * a + b.G * keep),
                        MathX.Clamp01(B * a + b.B * keep),
                        MathX.Clamp01(a + b.A * keep));
                    if (tx < rect.X0) rect.X0 = tx;
                    if (tx > rect.X1) rect.X1 = tx;
                    if (ty < rect.Y0) rect.Y0 = ty;
                    if (ty > rect.Y1) rect.Y1 = ty;
                }
            }
        }
    }

    private sealed class MaskState
    {
        public RenderTexture? LastDest;
        public RenderTexture? LastIslands;
        public int DestVersion;
        public int SourceVersion = int.MinValue;
        public int IslandsVersion;
        public int LastStep;
        public bool Full = true;
        public int X0 = 1;
        public int Y0 = 1;
        public int X1;
        public int Y1;
    }
}
