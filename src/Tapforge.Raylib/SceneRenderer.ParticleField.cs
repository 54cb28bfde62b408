using System.Numerics;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>Edge of a field tile in pixels: small enough that a tile meets a few dozen particles, big enough to keep the draws few.</summary>
    private const int FieldTile = 32;

    /// <summary>Most tiles a field is cut into; a bigger screen gets bigger tiles.</summary>
    private const int MaxFieldTiles = 1024;

    private static readonly int FieldPositionsId = ShaderProperty.Id("_ParticlesPos");
    private static readonly int FieldSizesId = ShaderProperty.Id("_ParticlesSize");
    private static readonly int FieldCountId = ShaderProperty.Id("_NumParticles");

    private readonly float[] _tileLists = new float[MaxFieldTiles * ShaderRef.MetaballCapacity];
    private readonly int[] _tileCounts = new int[MaxFieldTiles];

    /// <summary>
    /// The field of an effect, drawn with the material's program, which reads the particles from
    /// its arrays and writes its own depth. The drawn area is the screen area the particles can
    /// reach. A program that declares u_tileIndices and u_tileCount gets that area in tiles, each
    /// with the list of the particles that reach it, so each pixel sums a few dozen particles, not
    /// all of them; the particles are the field's own arrays ("_ParticlesPos", "_ParticlesSize",
    /// "_NumParticles"), else the effect's live ones, and the program then reads every entry.
    /// </summary>
    private void DrawParticleField(ParticleEffect effect, ParticleRenderer renderer, Material material, MaterialProperties? block, GpuShader shader, int n)
    {
        var color = ResolveColor(material.Properties, block);
        if (color.A <= 0f) return;
        var arrays = FieldArrays(material.Properties, block, out var positions, out var sizes, out var count);
        if (!arrays) count = n;
        if (count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var size = 0f;
        for (var i = 0; i < count; i++)
        {
            var c = arrays ? new Vector3(positions![i].X, positions[i].Y, positions[i].Z) : effect.WorldPosition(_particleBuffer[i]);
            var s = arrays ? sizes![i] : _particleBuffer[i].Size;
            if (!(s > 0f)) continue;
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
            size = float.Max(size, s);
        }
        if (size <= 0f) return;
        var margin = new Vector3(size * renderer.FieldMargin);
        if (!ScreenArea(min - margin, max + margin, out var lo, out var hi)) return;
        if (!Matrix4x4.Invert(_viewProjection, out var toWorld)) return;

        BeginParticleProgram(shader, material, block, color, new Vector4(1f, 1f, 0f, 0f));
        if (arrays && shader.LocTileIndices >= 0 && shader.LocTileCount >= 0) DrawFieldTiles(shader, toWorld, lo, hi, positions!, sizes!, count, renderer.FieldMargin);
        else DrawFieldQuad(shader, toWorld, lo, hi);
        EndParticleProgram();
    }

    private void DrawFieldQuad(GpuShader shader, in Matrix4x4 toWorld, Vector2 lo, Vector2 hi)
    {
        if (shader.LocTileCount >= 0) SetShaderValue(shader.Native, shader.LocTileCount, -1f, UniformType.Float);
        FieldQuad(toWorld, lo, hi);
        FlushBatch();
        DrawCalls++;
    }

    /// <summary>
    /// Cuts the area into tiles, lists for each tile the particles whose reach (a sphere of
    /// <paramref name="reach"/> sizes) covers it on screen, and draws each tile that has any.
    /// A particle too near the camera to measure is listed everywhere.
    /// </summary>
    private unsafe void DrawFieldTiles(GpuShader shader, in Matrix4x4 toWorld, Vector2 lo, Vector2 hi, Vector4[] positions, float[] sizes, int count, float reach)
    {
        var width = 1f / _passDepthParams.Z;
        var height = 1f / _passDepthParams.W;
        // The area in pixels, y down, and a grid of tiles over it.
        var x0 = (lo.X + 1f) * 0.5f * width;
        var x1 = (hi.X + 1f) * 0.5f * width;
        var y0 = (1f - hi.Y) * 0.5f * height;
        var y1 = (1f - lo.Y) * 0.5f * height;
        var tile = (float)FieldTile;
        var cols = (int)float.Ceiling((x1 - x0) / tile);
        var rows = (int)float.Ceiling((y1 - y0) / tile);
        while (cols * rows > MaxFieldTiles)
        {
            tile *= 2f;
            cols = (int)float.Ceiling((x1 - x0) / tile);
            rows = (int)float.Ceiling((y1 - y0) / tile);
        }
        if (cols <= 0 || rows <= 0) return;
        Array.Clear(_tileCounts, 0, cols * rows);
        // Pixels per world unit at eye distance 1, vertically (the projection's y scale).
        var focal = 0.5f * height * _projectionScaleY;
        const int stride = ShaderRef.MetaballCapacity;
        for (var i = 0; i < count; i++)
        {
            var s = sizes[i];
            if (!(s > 0f)) continue;
            var clip = Vector4.Transform(new Vector4(positions[i].X, positions[i].Y, positions[i].Z, 1f), _viewProjection);
            int c0, c1, r0, r1;
            var radiusWorld = s * reach;
            if (clip.W <= radiusWorld * 1.5f + 1e-3f)
            {
                c0 = r0 = 0;
                c1 = cols - 1;
                r1 = rows - 1;
            }
            else
            {
                var px = (clip.X / clip.W + 1f) * 0.5f * width;
                var py = (1f - clip.Y / clip.W) * 0.5f * height;
                // A sphere seen from near looks wider than its radius over its distance; the
                // factor covers that up to the nearness handled above, plus a pixel of blending.
                var r = radiusWorld * focal / clip.W * 1.2f + 2f;
                c0 = Math.Max(0, (int)float.Floor((px - r - x0) / tile));
                c1 = Math.Min(cols - 1, (int)float.Floor((px + r - x0) / tile));
                r0 = Math.Max(0, (int)float.Floor((py - r - y0) / tile));
                r1 = Math.Min(rows - 1, (int)float.Floor((py + r - y0) / tile));
            }
            for (var row = r0; row <= r1; row++)
            {
                for (var col = c0; col <= c1; col++)
                {
                    var t = row * cols + col;
                    _tileLists[t * stride + _tileCounts[t]++] = i;
                }
            }
        }
        var s0 = shader.Native;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < cols; col++)
            {
                var t = row * cols + col;
                var listed = _tileCounts[t];
                if (listed == 0) continue;
                fixed (float* list = &_tileLists[t * stride]) SetShaderValueV(s0, shader.LocTileIndices, list, UniformType.Float, listed);
                SetShaderValue(s0, shader.LocTileCount, (float)listed, UniformType.Float);
                var ax = x0 + col * tile;
                var ay = y0 + row * tile;
                var bx = float.Min(ax + tile, x1);
                var by = float.Min(ay + tile, y1);
                var tileLo = new Vector2(ax / width * 2f - 1f, 1f - by / height * 2f);
                var tileHi = new Vector2(bx / width * 2f - 1f, 1f - ay / height * 2f);
                FieldQuad(toWorld, tileLo, tileHi);
                // Each tile's list is its own uniform value: draw before the next one is set.
                FlushBatch();
                DrawCalls++;
            }
        }
    }

    /// <summary>A quad over a rectangle of normalised device coordinates, its corners world points in the middle of the view volume.</summary>
    private void FieldQuad(in Matrix4x4 toWorld, Vector2 lo, Vector2 hi)
    {
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vertex3(Unproject(toWorld, lo.X, hi.Y), 0f, 1f);
        Vertex3(Unproject(toWorld, lo.X, lo.Y), 0f, 0f);
        Vertex3(Unproject(toWorld, hi.X, lo.Y), 1f, 0f);
        Vertex3(Unproject(toWorld, hi.X, hi.Y), 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The field's particle arrays, from the block or else the material; false when they are not both there.</summary>
    private static bool FieldArrays(MaterialProperties material, MaterialProperties? block, out Vector4[]? positions, out float[]? sizes, out int count)
    {
        positions = null;
        sizes = null;
        count = 0;
        var source = block != null && block.IndexOf(FieldPositionsId) >= 0 ? block : material;
        var pi = source.IndexOf(FieldPositionsId);
        var si = source.IndexOf(FieldSizesId);
        if (pi < 0 || si < 0) return false;
        ref readonly var p = ref source[pi];
        ref readonly var s = ref source[si];
        if (p.Kind != MaterialPropertyKind.VectorArray || s.Kind != MaterialPropertyKind.FloatArray || p.Vectors == null || s.Floats == null) return false;
        var ci = source.IndexOf(FieldCountId);
        var n = ci >= 0 ? (int)source[ci].Value.X : int.MaxValue;
        positions = p.Vectors;
        sizes = s.Floats;
        count = Math.Clamp(n, 0, Math.Min(Math.Min(p.ArrayLength, s.ArrayLength), ShaderRef.MetaballCapacity));
        return true;
    }

    /// <summary>
    /// The rectangle, in normalised device coordinates, that a world box covers on screen; the
    /// whole screen when part of the box lies behind the camera. False when it is all off screen.
    /// </summary>
    private bool ScreenArea(Vector3 min, Vector3 max, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            if (clip.W <= 1e-4f)
            {
                lo = new Vector2(-1f);
                hi = new Vector2(1f);
                return true;
            }
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
        }
        lo = Vector2.Clamp(lo, new Vector2(-1f), new Vector2(1f));
        hi = Vector2.Clamp(hi, new Vector2(-1f), new Vector2(1f));
        return hi.X > lo.X && hi.Y > lo.Y;
    }

    private static Vector3 Unproject(in Matrix4x4 toWorld, float x, float y)
    {
        var p = Vector4.Transform(new Vector4(x, y, 0f, 1f), toWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
