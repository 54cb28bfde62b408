using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;
using NativeColor = Raylib_cs.Color;

namespace Tapforge.Raylib;

/// <summary>
/// Draws a world's scene each frame: first what cameras render into textures (depth textures,
/// target textures), then for every enabled screen camera (in depth order) its opaque renderers,
/// then its transparent ones back to front, then particles and 3D labels; the UI canvases go on top.
/// Everything the scene holds is read as it stands at the draw phase; GPU copies of meshes,
/// textures and shaders are made on first use and refreshed by version.
/// Steady-state drawing allocates nothing.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly World _world;
    private readonly EngineColor _fallbackClear;
    private readonly FrameCapture _capture = new();
    private readonly FontSet _fonts;
    private readonly GpuTextures _textures;
    private readonly ShaderCache _shaders = new();
    private readonly MeshCache _meshes = new();
    private readonly GpuCommandExecutor _executor;
    private readonly Func<string, float, Vector2> _measure;
    private readonly ICommandExecutor _previousExecutor;
    private readonly Func<string, float, Vector2> _previousMeasure;
    private bool _disposed;

    internal SceneRenderer(World world, EngineColor clearColor)
    {
        _world = world;
        _fallbackClear = clearColor;
        _fonts = new FontSet();
        _textures = new GpuTextures();
        _material = LoadMaterialDefault();
        _quad = BuildQuad();
        // The world's command buffers run on the GPU while the window is open, and UI layout
        // measures text with the real font; both go back to the world's headless ones on Dispose.
        var host = world.Host;
        _executor = new GpuCommandExecutor(this);
        _previousExecutor = host.Executor;
        host.Executor = _executor;
        _measure = MeasureText;
        _previousMeasure = host.MeasureText;
        host.MeasureText = _measure;
    }

    private Vector2 MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) ? Vector2.Zero : RegularText.Measure(text, size, 1f, 0f, out _);

    /// <summary>When true every frame is drawn off-screen first, so the last one can be saved.</summary>
    public bool CaptureFrames { get; set; }

    /// <summary>True once the current frame has been drawn (reset by the host each frame).</summary>
    public bool FrameDrawn { get; internal set; }

    /// <summary>Number of draw calls in the last frame (meshes, sprites, particle batches), for benchmarks.</summary>
    public int DrawCalls { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>True while the GPU holds a copy of <paramref name="texture"/>; a released texture's goes at the end of the frame.</summary>
    internal bool HasGpuCopy(Texture texture) => _textures.Holds(texture);

    /// <summary>Colour of one pixel of the last captured frame (origin top left).</summary>
    public Color32 ReadPixel(int x, int y) => _capture.ReadPixel(x, y);

    /// <summary>The last captured frame, top row first.</summary>
    public Color32[] ReadPixels() => _capture.ReadPixels();

    /// <summary>The last captured frame the right way up, as an image the caller unloads.</summary>
    internal Raylib_cs.Image CaptureImage() => _capture.ReadImage();

    /// <summary>Writes the last captured frame as a PNG.</summary>
    public bool WriteCapture(string path) => _capture.WritePng(path);

    /// <summary>Draws one frame to the window (the host calls it in the world's draw phase).</summary>
    public void DrawFrame()
    {
        if (_disposed) return;
        FrameDrawn = true;
        DrawCalls = 0;
        ScreenWidth = Math.Max(1, GetScreenWidth());
        ScreenHeight = Math.Max(1, GetScreenHeight());
        var scene = RenderScene.Of(_world);

        BeginDrawing();
        DrawOffscreenPasses(scene);
        if (CaptureFrames)
        {
            _capture.Ensure(ScreenWidth, ScreenHeight);
            BeginTextureMode(_capture.Target);
            DrawContents(scene);
            EndTextureMode();
            _capture.MarkDrawn();
            ClearBackground(NativeColor.Black);
            _capture.Present();
        }
        else
        {
            DrawContents(scene);
        }
        EndDrawing();

        _textures.EndFrame();
        _meshes.EndFrame();
    }

    private void DrawContents(RenderScene scene)
    {
        var cams = scene.Cameras;
        var first = true;
        for (var i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            // A camera with a target texture drew into it before the screen.
            if (!cam.IsActiveAndEnabled || cam.TargetTexture != null) continue;
            if (first)
            {
                ClearBackground(ToNative(cam.ClearColor));
                first = false;
            }
            else
            {
                // Later cameras draw over the earlier picture but start with their own depth.
                FlushBatch();
                GlDepth.Clear();
            }
            DrawCamera(scene, cam);
        }
        if (first) ClearBackground(ToNative(_fallbackClear));
        DrawUi();
    }

    internal static NativeColor ToNative(EngineColor c)
    {
        var b = c.ToColor32();
        return new NativeColor(b.R, b.G, b.B, b.A);
    }

    internal static NativeColor ToNative(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static void FlushBatch() => Raylib_cs.Rlgl.DrawRenderBatchActive();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var host = _world.Host;
        if (ReferenceEquals(host.Executor, _executor)) host.Executor = _previousExecutor;
        if (ReferenceEquals(host.MeasureText, _measure)) host.MeasureText = _previousMeasure;
        UnloadDot();
        UnloadDepthProgram();
        _meshes.Dispose();
        _quadGpu.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _capture.Dispose();
        // The default material's shader is the library's own; only the maps array is ours.
        UnloadMaterialMapsOnly();
    }
}
