/*
 * Runs a camera's colour pass and holds the mesh drawing that it rests on. DrawCameraInto stores
 * the camera's values, loads its matrices and has CollectRenderers split the visible meshes and
 * sprites into two lists, which are sorted and drawn opaque first, followed by particles and
 * labels. Items go through DrawItemNow to DrawMeshWith, which sends the uniforms and fills the one
 * shared native material, then clears the extra texture slots it used. A renderer's property block
 * takes precedence over its material throughout. The camera fields must be set before collecting,
 * because the sort depths are computed from them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;
using Rlgl = Raylib_cs.Rlgl;
using NativeMaterial = Raylib_cs.Material;
using NativeMesh = Raylib_cs.Mesh;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>Texture slots beyond the main texture a custom shader can sample (raylib's map slots 1 to 4).</summary>
    private const int ExtraTextureSlots = 4;

    /// <summary>
    /// Names are turned into ids once here, so the lookups during drawing compare ids and not
    /// strings.
    /// </summary>
    private static readonly int BaseColorId = ShaderProperty.Id(ShaderProperty.BaseColor);
    private static readonly int ColorId = ShaderProperty.Id("_Color");
    private static readonly int MainTexId = ShaderProperty.Id(ShaderProperty.MainTex);
    private static readonly int MainTexStId = ShaderProperty.Id(ShaderProperty.MainTexTiling);
    private static readonly int EmissionId = ShaderProperty.Id(ShaderProperty.EmissionColor);
    // Sorting through an IComparer makes a delegate per call; these are made once.
    private static readonly Comparison<DrawItem> TransparentOrder = new DrawItemComparer().Compare;
    private static readonly Comparison<DrawItem> OpaqueOrder = new OpaqueComparer().Compare;

    /// <summary>
    /// Both lists are shared by the colour and depth passes. A pass fills them and must empty them
    /// before it ends, or the next pass would draw its items again.
    /// </summary>
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Mesh _quad;
    private readonly GpuMesh _quadGpu = new();
    /// <summary>
    /// One native material serves the mesh draws, with its shader and maps replaced for each. Its
    /// Maps array is unmanaged memory that UnloadMaterialMapsOnly frees.
    /// </summary>
    private NativeMaterial _material;
    private Matrix4x4 _view;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    /// <summary>
    /// Counts camera passes, not frames. A program whose LastFrame differs from it has not yet
    /// received this pass's uniforms.
    /// </summary>
    private long _frameStamp;

    /// <summary>A unit quad in x-y from (0, 0) to (1, 1), facing −z, for sprites and billboards.</summary>
    private static Mesh BuildQuad()
    {
        var m = new Mesh("quad");
        m.Set(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            // Counter-clockwise as seen from −z with x right and y up.
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    private void DrawCamera(RenderScene scene, Camera cam) => DrawCameraInto(scene, cam, cam.Aspect, ScreenWidth, ScreenHeight);

    /// <summary>Draws what <paramref name="cam"/> sees into the current target.</summary>
    private void DrawCameraInto(RenderScene scene, Camera cam, float aspect, int width, int height)
    {
        // Must come before CollectRenderers, which reads the camera position and direction set
        // here to compute depths.
        var projection = BeginCameraPass(cam, cam.DepthTexture);
        Begin3D(_view, projection);

        CollectRenderers(scene, cam.CullingMask);
        if (_opaque.Count > 1) _opaque.Sort(OpaqueOrder);
        for (var i = 0; i < _opaque.Count; i++) DrawItemNow(_opaque[i]);
        if (_transparent.Count > 1) _transparent.Sort(TransparentOrder);
        // Blended things are still tested against the opaque depth but do not write their own, so
        // they cannot cut holes in what is blended after them. Particles and labels are drawn
        // under the same rule.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparent.Count; i++) DrawItemNow(_transparent[i]);
        DrawParticles(cam);
        DrawLabels(scene, cam);
        Rlgl.EnableDepthMask();
        _opaque.Clear();
        _transparent.Clear();

        End3D();
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // Vertices already queued belong to the old matrices and must be drawn before these are
        // replaced.
        FlushBatch();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        // The projection is saved for End3D to pop, so the two methods must be called in pairs.
        // The model-view matrix is not saved; End3D resets it to identity.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(GlMatrices.ToNative(projection));
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlMatrices.ToNative(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void End3D()
    {
        // The last batched vertices of the pass still need the 3D matrices and depth test, so they
        // are drawn before either goes.
        FlushBatch();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void CollectRenderers(RenderScene scene, int cullingMask)
    {
        var list = scene.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // The mask has one bit per layer: layer 3 is tested with 1 << 3 = 8. The & 31 keeps
            // the shift within the 32 bits.
            if (!r.IsVisible || (cullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var material = r.GetSharedMaterial(0);
            if (material == null) continue;
            GpuMesh? gpu;
            switch (r)
            {
                case MeshRenderer mr:
                    if (mr.Mesh == null) continue;
                    gpu = _meshes.Get(mr.Mesh);
                    break;
                case SpriteRenderer sr:
                    if (sr.Sprite == null) continue;
                    // Sprites share one unit quad; DrawItemNow gives it each sprite's size and
                    // pivot through the world matrix.
                    _quadGpu.Sync(_quad);
                    gpu = _quadGpu;
                    break;
                default:
                    continue;
            }
            if (gpu == null) continue;
            var block = r.PropertyBlock;
            var color = ResolveColor(material.Properties, block);
            if (r is SpriteRenderer sprite) color *= sprite.Color;
            var item = new DrawItem(r, material, gpu, color, 0f);
            // An opaque material also lands here once its colour, or the sprite's tint, lowers
            // alpha below 0.999, because it then has to blend with what is behind it.
            if (material.Transparent || color.A < 0.999f)
            {
                var center = r.Bounds.Center;
                // Distance along the view direction, not straight-line distance: for a camera at
                // the origin looking along +z, centres (0, 0, 5) and (9, 0, 5) both have depth 5.
                item.Depth = Vector3.Dot(center - _cameraPosition, _cameraForward);
                _transparent.Add(item);
            }
            else
            {
                // Grouped by program and material, near to far inside a group: few program
                // switches, and the depth test rejects what lies behind before it is shaded.
                item.Depth = Vector3.Dot(r.Transform.Position - _cameraPosition, _cameraForward);
                item.Order = _opaque.Count;
                _opaque.Add(item);
            }
        }
    }

    /// <summary>
    /// Looks in the block first, then the material, and in each tries the base colour before
    /// "_Color". A block that has just "_Color" therefore still beats the material's base colour.
    /// White when none is set.
    /// </summary>
    private static EngineColor ResolveColor(MaterialProperties material, MaterialProperties? block)
    {
        if (block != null)
        {
            var bi = block.IndexOf(BaseColorId);
            if (bi < 0) bi = block.IndexOf(ColorId);
            if (bi >= 0) return block[bi].Color;
        }
        var mi = material.IndexOf(BaseColorId);
        if (mi < 0) mi = material.IndexOf(ColorId);
        return mi >= 0 ? material[mi].Color : EngineColor.White;
    }

    /// <summary>
    /// A block entry wins even when its texture is null; the material is consulted when the block
    /// has no entry for the id.
    /// </summary>
    private static Texture? ResolveTexture(MaterialProperties material, MaterialProperties? block, int id)
    {
        if (block != null)
        {
            var bi = block.IndexOf(id);
            if (bi >= 0) return block[bi].Texture;
        }
        var mi = material.IndexOf(id);
        return mi >= 0 ? material[mi].Texture : null;
    }

    private static Vector4 ResolveVector(MaterialProperties material, MaterialProperties? block, int id, Vector4 fallback)
    {
        if (block != null)
        {
            var bi = block.IndexOf(id);
            if (bi >= 0) return block[bi].Value;
        }
        var mi = material.IndexOf(id);
        return mi >= 0 ? material[mi].Value : fallback;
    }

    private void DrawItemNow(in DrawItem item)
    {
        var r = item.Renderer;
        var material = item.Material;
        var block = r.PropertyBlock;
        var world = r.Transform.LocalToWorld;
        Texture? mainTex;
        Vector4 tiling;
        if (r is SpriteRenderer sr && sr.Sprite != null)
        {
            var sprite = sr.Sprite;
            var size = sr.Size;
            var pivot = sr.Pivot;
            // Row-vector order: size the unit quad, shift the pivot to the origin, then place it
            // in the world. Size (2, 4) with pivot (0.5, 0) spans x -1 to 1 and y 0 to 4, so
            // rotation turns about the pivot.
            world = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(-pivot.X * size.X, -pivot.Y * size.Y, 0f) * world;
            var (uvMin, uvMax) = sprite.Uv;
            // X and Y scale the quad's 0 to 1 coordinates, Z and W offset them. A sprite at u 0.25
            // to 0.5 gets scale 0.25 and offset 0.25; flipped, scale -0.25 and offset 0.5, which
            // runs from 0.5 back to 0.25.
            tiling = new Vector4(uvMax.X - uvMin.X, uvMax.Y - uvMin.Y, uvMin.X, uvMin.Y);
            if (sr.FlipX) tiling = new Vector4(-tiling.X, tiling.Y, uvMax.X, tiling.W);
            if (sr.FlipY) tiling = new Vector4(tiling.X, -tiling.Y, tiling.Z, uvMax.Y);
            mainTex = sprite.Texture;
        }
        else
        {
            mainTex = ResolveTexture(material.Properties, block, MainTexId);
            tiling = ResolveVector(material.Properties, block, MainTexStId, new Vector4(1f, 1f, 0f, 0f));
        }
        DrawMeshWith(ref item.Gpu.Native, material, block, world, item.Color, tiling, mainTex);
    }

    /// <summary>Draws one mesh with a material, the block's overrides on top, at <paramref name="world"/>.</summary>
    internal unsafe void DrawMeshWith(ref NativeMesh mesh, Material material, MaterialProperties? block, Matrix4x4 world, EngineColor color, Vector4 tiling, Texture? mainTex)
    {
        // Has to run inside a camera pass, since the pass uniforms come from the current camera
        // fields. A shader name without a program draws nothing.
        var shader = _shaders.Get(material.Shader.Name);
        if (shader == null) return;
        var s = shader.Native;
        SetPassUniforms(shader);
        SetColorAndTiling(shader, color, tiling);
        if (shader.LocEmission >= 0)
        {
            var emission = ResolveVector(material.Properties, block, EmissionId, Vector4.Zero);
            // Uniform values stay with the program between draws, so an unchanged emission is not
            // sent again.
            if (emission != shader.LastEmission)
            {
                shader.LastEmission = emission;
                SetShaderValue(s, shader.LocEmission, emission, UniformType.Vec4);
            }
        }

        _material.Shader = s;
        _material.Maps[0].Texture = _textures.GetTexture(mainTex);
        var slots = 0;
        // The slot count is handed from call to call, so the material's textures, the block's and
        // the depth texture take successive slots and do not overwrite one another. Depth comes
        // last and goes without a slot if four are already taken.
        slots = BindProperties(shader, material.Properties, block, slots);
        if (block != null) slots = BindProperties(shader, block, null, slots);
        slots = BindPassDepth(shader, slots);

        var doubleSided = material.DoubleSided;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(mesh, _material, GlMatrices.ToNative(world));
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;

        // The material and the program's location table outlive this draw. Left as they are, a
        // later draw with fewer textures would still bind these. Slot 0 is not cleared because the
        // next draw overwrites it.
        for (var i = 1; i <= slots; i++)
        {
            _material.Maps[i].Texture = default;
            s.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo + i] = -1;
        }
    }

    /// <summary>
    /// Sets the program's uniforms named like the properties; skips those <paramref name="overrides"/>
    /// will set. Textures go to the mesh material's map slots, or, for a <paramref name="batch"/> draw
    /// (particles), to the batch's own extra units, which it binds when it draws and frees after.
    /// </summary>
    private unsafe int BindProperties(GpuShader shader, MaterialProperties props, MaterialProperties? overrides, int slots, bool batch = false)
    {
        var s = shader.Native;
        for (var i = 0; i < props.Count; i++)
        {
            ref readonly var p = ref props[i];
            // These reach the program by other routes: colour and tiling through
            // SetColorAndTiling, the main texture through map slot 0 or the batch's texture, and
            // emission, for mesh draws, through DrawMeshWith.
            if (p.Id == BaseColorId || p.Id == MainTexId || p.Id == MainTexStId || (p.Id == EmissionId && !batch)) continue;
            if (overrides != null && overrides.IndexOf(p.Id) >= 0) continue;
            // A negative location means the program has no such uniform, so a material may carry
            // properties its shader does not use.
            var loc = shader.LocationOf(p.Id);
            if (loc < 0) continue;
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float:
                    SetShaderValue(s, loc, p.Value.X, UniformType.Float);
                    break;
                case MaterialPropertyKind.Color:
                case MaterialPropertyKind.Vector:
                    SetShaderValue(s, loc, p.Value, UniformType.Vec4);
                    break;
                case MaterialPropertyKind.FloatArray:
                    if (p.Floats != null && p.ArrayLength > 0)
                    {
                        // Pins the managed array while the library reads it. ArrayLength says how
                        // many elements are sent.
                        fixed (float* f = p.Floats) SetShaderValueV(s, loc, f, UniformType.Float, p.ArrayLength);
                    }
                    break;
                case MaterialPropertyKind.VectorArray:
                    if (p.Vectors != null && p.ArrayLength > 0)
                    {
                        fixed (Vector4* v = p.Vectors) SetShaderValueV(s, loc, v, UniformType.Vec4, p.ArrayLength);
                    }
                    break;
                case MaterialPropertyKind.Texture:
                    if (batch)
                    {
                        SetShaderValueTexture(s, loc, _textures.GetTexture(p.Texture));
                        break;
                    }
                    // With four slots used, a further texture is passed over and the count stays
                    // at 4, which keeps the index within the slots reserved for extra textures.
                    if (slots >= ExtraTextureSlots) break;
                    slots++;
                    // The library binds map slot i to the sampler at its location table entry.
                    _material.Maps[slots].Texture = _textures.GetTexture(p.Texture);
                    s.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo + slots] = loc;
                    break;
            }
        }
        return slots;
    }

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    private unsafe void UnloadMaterialMapsOnly()
    {
        // Frees the map array alone; the textures and shader it refers to are left untouched.
        // Resetting the material makes a second call do nothing.
        if (_material.Maps != null) MemFree(_material.Maps);
        _material = default;
    }

    /// <summary>
    /// A value type, so Depth and Order must be set before the item is added: the list stores a
    /// copy.
    /// </summary>
    private struct DrawItem
    {
        public DrawItem(Renderer renderer, Material material, GpuMesh gpu, EngineColor color, float depth)
        {
            Renderer = renderer;
            Material = material;
            Gpu = gpu;
            Color = color;
            Depth = depth;
        }

        public Renderer Renderer;
        public Material Material;
        public GpuMesh Gpu;
        public EngineColor Color;
        public float Depth;

        /// <summary>Place in the collected list: the last key of the opaque order, so equal keys keep a fixed order.</summary>
        public int Order;
    }

    /// <summary>Opaque order: by program, then material, then near to far.</summary>
    private sealed class OpaqueComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (!ReferenceEquals(a.Material.Shader, b.Material.Shader))
            {
                // The identity hash serves to bring items of one program together; which program
                // comes first carries no meaning.
                return RuntimeHelpers.GetHashCode(a.Material.Shader).CompareTo(RuntimeHelpers.GetHashCode(b.Material.Shader));
            }
            if (!ReferenceEquals(a.Material, b.Material))
            {
                return RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
            }
            var byDepth = a.Depth.CompareTo(b.Depth);
            // List.Sort does not keep equal items in place, so without the collected index, items
            // at the same depth could swap between frames.
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        }
    }

    /// <summary>Transparent order: lower sorting order first, then far to near.</summary>
    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (byOrder != 0) return byOrder;
            // The material's render queue decides between items of equal sorting order, before
            // depth is looked at.
            var byQueue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (byQueue != 0) return byQueue;
            // The operands are swapped to put larger depths first: 9 is drawn before 5, so the
            // nearer item blends over the farther one.
            return b.Depth.CompareTo(a.Depth);
        }
    }
}
