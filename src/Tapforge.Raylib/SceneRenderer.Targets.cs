using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using EngineColor = Tapforge.Engine.Core.Color;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    private GpuShader? _depthProgram;
    private bool _depthProgramFailed;
    private RenderTexture? _passDepth;
    private Vector4 _passDepthParams;
    private bool _passOrthographic;
    private float _projectionScaleY = 1f;

    /// <summary>
    /// Everything cameras draw into textures, before the screen is drawn (the screen may show those
    /// textures, and the library cannot nest one target inside another): first each camera's depth
    /// texture, then the pictures of cameras that have a target texture, in depth order.
    /// </summary>
    private void DrawOffscreenPasses(RenderScene scene)
    {
        var cams = scene.Cameras;
        for (var i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.IsActiveAndEnabled && cam.RenderDepthTexture) DrawDepthPass(scene, cam);
        }
        for (var i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            var target = cam.TargetTexture;
            if (!cam.IsActiveAndEnabled || target == null) continue;
            var native = _textures.GetRenderTexture(target);
            if (native.Id == 0) continue;
            FlushBatch();
            BeginTextureMode(native);
            ClearBackground(ToNative(cam.ClearColor));
            DrawCameraInto(scene, cam, cam.Aspect, target.Width, target.Height);
            EndTextureMode();
        }
        _passDepth = null;
    }

    /// <summary>
    /// Sets the camera fields every draw of a pass reads, and which depth texture its programs
    /// sample (null: none). Returns the projection. Each pass gets a new stamp, so each program's
    /// pass uniforms are sent again once in it.
    /// </summary>
    private Matrix4x4 BeginCameraPass(Camera cam, RenderTexture? depth)
    {
        _frameStamp++;
        _view = cam.ViewMatrix;
        var projection = cam.ProjectionMatrix;
        _viewProjection = _view * projection;
        _projectionScaleY = projection.M22;
        _cameraPosition = cam.Transform.Position;
        _cameraForward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        _passOrthographic = cam.Orthographic;
        _passDepth = depth;
        var far = float.Max(cam.FarClip, cam.NearClip + 1e-3f);
        var w = depth?.Width ?? cam.PixelWidth;
        var h = depth?.Height ?? cam.PixelHeight;
        // Without a depth texture far reads 0, which the programs take as "no depth to compare with".
        _passDepthParams = new Vector4(cam.NearClip, depth != null ? far : 0f, 1f / w, 1f / h);
        return projection;
    }

    /// <summary>Uniforms that hold for a whole camera pass, sent once per program and pass: they stay with the program.</summary>
    private void SetPassUniforms(GpuShader shader)
    {
        if (shader.LastFrame == _frameStamp) return;
        shader.LastFrame = _frameStamp;
        var s = shader.Native;
        SetShaderValue(s, shader.LocLightDir, SceneLighting.LightDirection, UniformType.Vec3);
        SetShaderValue(s, shader.LocLightColor, ToVector3(SceneLighting.LightColor) * SceneLighting.LightIntensity, UniformType.Vec3);
        SetShaderValue(s, shader.LocAmbient, ToVector3(SceneLighting.AmbientColor), UniformType.Vec3);
        SetShaderValue(s, shader.LocTime, _world.Time.Elapsed, UniformType.Float);
        if (shader.LocCameraPos >= 0) SetShaderValue(s, shader.LocCameraPos, _cameraPosition, UniformType.Vec3);
        if (shader.LocCameraDir >= 0) SetShaderValue(s, shader.LocCameraDir, new Vector4(_cameraForward, _passOrthographic ? 1f : 0f), UniformType.Vec4);
        if (shader.LocViewProj >= 0) SetShaderValueMatrix(s, shader.LocViewProj, GlMatrices.ToNative(_viewProjection));
        if (shader.LocDepthParams >= 0) SetShaderValue(s, shader.LocDepthParams, _passDepthParams, UniformType.Vec4);
    }

    /// <summary>The base colour and main-texture tiling of a draw; a value equal to the one last sent stays with the program.</summary>
    private static void SetColorAndTiling(GpuShader shader, EngineColor color, Vector4 tiling)
    {
        var c = color.ToVector4();
        if (c != shader.LastColor)
        {
            shader.LastColor = c;
            SetShaderValue(shader.Native, shader.LocColor, c, UniformType.Vec4);
        }
        if (tiling != shader.LastTiling)
        {
            shader.LastTiling = tiling;
            SetShaderValue(shader.Native, shader.LocTiling, tiling, UniformType.Vec4);
        }
    }

    /// <summary>The pass's depth texture on the next free map slot of a mesh draw, for programs that sample it.</summary>
    private unsafe int BindPassDepth(GpuShader shader, int slots)
    {
        if (shader.LocDepthTexture < 0 || slots >= ExtraTextureSlots) return slots;
        slots++;
        // Without a depth texture the white texture reads as the far plane everywhere.
        _material.Maps[slots].Texture = _textures.GetTexture(_passDepth);
        shader.Native.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo + slots] = shader.LocDepthTexture;
        return slots;
    }

    /// <summary>The pass's depth texture for a batch draw (particles).</summary>
    private void BindBatchDepth(GpuShader shader)
    {
        if (shader.LocDepthTexture < 0) return;
        SetShaderValueTexture(shader.Native, shader.LocDepthTexture, _textures.GetTexture(_passDepth));
    }

    /// <summary>
    /// Renders the eye depth of the camera's opaque meshes into its depth texture, as a fraction of
    /// the far distance; transparent things and particles do not hide what lies behind them.
    /// </summary>
    private unsafe void DrawDepthPass(RenderScene scene, Camera cam)
    {
        var depth = cam.DepthTexture;
        var program = DepthProgram();
        if (depth == null || program == null) return;
        var native = _textures.GetRenderTexture(depth);
        if (native.Id == 0) return;
        FlushBatch();
        BeginTextureMode(native);
        ClearBackground(Raylib_cs.Color.White);
        var projection = BeginCameraPass(cam, null);
        Begin3D(_view, projection);
        CollectRenderers(scene, cam.CullingMask);
        var s = program.Native;
        SetShaderValue(s, program.LocCameraPos, _cameraPosition, UniformType.Vec3);
        SetShaderValue(s, program.LocCameraDir, new Vector4(_cameraForward, 0f), UniformType.Vec4);
        SetShaderValue(s, program.LocDepthParams, new Vector4(cam.NearClip, float.Max(cam.FarClip, cam.NearClip + 1e-3f), 0f, 0f), UniformType.Vec4);
        Rlgl.DisableColorBlend();
        _material.Shader = s;
        _material.Maps[0].Texture = _textures.White;
        for (var i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            if (item.Renderer is not MeshRenderer) continue;
            var doubleSided = item.Material.DoubleSided;
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            DrawMesh(item.Gpu.Native, _material, GlMatrices.ToNative(item.Renderer.Transform.LocalToWorld));
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
        }
        FlushBatch();
        Rlgl.EnableColorBlend();
        _opaque.Clear();
        _transparent.Clear();
        End3D();
        EndTextureMode();
    }

    /// <summary>
    /// The first channel of one texel of a render texture as the GPU holds it (origin bottom left,
    /// clamped to the edges): depth textures give their float, colour ones red from 0 to 1. For
    /// checks in tests and tools: it reads the whole texture back.
    /// </summary>
    public unsafe float ReadTexel(RenderTexture texture, int x, int y)
    {
        if (_disposed || texture.IsReleased) return float.NaN;
        var native = _textures.GetRenderTexture(texture);
        if (native.Id == 0) return float.NaN;
        FlushBatch();
        x = Math.Clamp(x, 0, texture.Width - 1);
        y = Math.Clamp(y, 0, texture.Height - 1);
        var i = y * texture.Width + x;
        if (texture.Format == RenderTextureFormat.Depth)
        {
            var floats = (float*)Rlgl.ReadTexturePixels(native.Texture.Id, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR32);
            if (floats == null) return float.NaN;
            var value = floats[i];
            MemFree(floats);
            return value;
        }
        var bytes = (byte*)Rlgl.ReadTexturePixels(native.Texture.Id, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (bytes == null) return float.NaN;
        var red = bytes[i * 4] / 255f;
        MemFree(bytes);
        return red;
    }

    private GpuShader? DepthProgram()
    {
        if (_depthProgram != null || _depthProgramFailed) return _depthProgram;
        _depthProgram = GpuShader.Compile("Depth", EffectShaders.DepthVertex, EffectShaders.DepthFragment, 0);
        _depthProgramFailed = _depthProgram == null;
        return _depthProgram;
    }

    private void UnloadDepthProgram()
    {
        _depthProgram?.Dispose();
        _depthProgram = null;
    }
}
