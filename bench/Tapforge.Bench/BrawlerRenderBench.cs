using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;
using Tapforge.Raylib;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;
using Rl = Raylib_cs;

namespace Tapforge.Bench;

/// <summary>
/// The real brawler scene in the game's window (720 x 1280, 4x MSAA, no frame cap): played frames
/// as the built-in player plays them (logic, the GPU paint passes of take-overs, particles, power
/// labels, the HUD), through our scene renderer, beside bare raylib drawing the same meshes (a
/// snapshot of every mesh the scene draws, at its place and colour, after the same warm-up) with
/// the same lit shader. One invocation is 100 frames; per-frame times go to the cleanup line
/// (mean and p95). "render-alternating ROUNDS" runs both in one process, 100 frames of each in
/// turn, which is the fair comparison on a loaded machine.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class BrawlerRenderBench
{
    public const int Frames = 100;
    private const int Width = 720;
    private const int Height = 1280;
    private const float Step = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-render-" + Guid.NewGuid().ToString("N"));
    private readonly List<(Rl.Mesh Mesh, Matrix4x4 Transform, Vector4 Color)> _bare = new();
    private readonly Dictionary<Mesh, Rl.Mesh> _uploaded = new();
    private World _world = null!;
    private IAutoPlayer _bot = null!;
    private SceneRenderer _renderer = null!;
    private Action _draw = null!;
    private Rl.Material _bareMaterial;
    private Rl.Shader _lit;
    private int _locColor;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Rl.Color _clear;

    public List<double> OursMs { get; } = new();

    public List<double> BareMs { get; } = new();

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.Msaa4xHint);
        InitWindow(Width, Height, "Tapforge bench");
        SetTargetFPS(0);
        PaintShaders.Register(ShaderLibrary.Register);
        Layers.Reset();
        GameStatics.ResetAll();
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
        GlobalRandom.InitState(11);
        _world = new World();
        _world.Host.ScreenSize = new Vector2(Width, Height);
        _world.SetBuildList(BrawlerContent.Setup().BuildList);
        _world.LoadScene(0);
        _bot = BrawlerContent.Setup().AutoPlayer!(_world);
        _renderer = new SceneRenderer(_world, EngineColor.Black);
        _draw = _renderer.DrawFrame;
        // Into play: the start tap, the first grapples and fights, the first splats.
        for (var i = 0; i < 400; i++) PlayFrame();

        _lit = LoadShaderFromMemory(BuiltinShaders.Vertex, BuiltinShaders.LitFragment);
        _locColor = GetShaderLocation(_lit, "u_color");
        SetShaderValue(_lit, GetShaderLocation(_lit, "u_lightDir"), SceneLighting.LightDirection, Rl.ShaderUniformDataType.Vec3);
        var light = SceneLighting.LightColor;
        SetShaderValue(_lit, GetShaderLocation(_lit, "u_lightColor"), new Vector3(light.R, light.G, light.B) * SceneLighting.LightIntensity, Rl.ShaderUniformDataType.Vec3);
        var ambient = SceneLighting.AmbientColor;
        SetShaderValue(_lit, GetShaderLocation(_lit, "u_ambient"), new Vector3(ambient.R, ambient.G, ambient.B), Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, GetShaderLocation(_lit, "u_tiling"), new Vector4(1f, 1f, 0f, 0f), Rl.ShaderUniformDataType.Vec4);
        _bareMaterial = LoadMaterialDefault();
        _bareMaterial.Shader = _lit;
        Snapshot();
    }

    /// <summary>Every mesh the scene draws now, as a plain raylib program would hold it.</summary>
    private void Snapshot()
    {
        var cam = Camera.Main!;
        // The scene's own view and projection (as the scene renderer hands them to rlgl), so the
        // same pixels are covered.
        _view = Matrix4x4.Transpose(cam.ViewMatrix);
        _projection = Matrix4x4.Transpose(cam.ProjectionMatrix);
        var clear = cam.ClearColor.ToColor32();
        _clear = new Rl.Color(clear.R, clear.G, clear.B, clear.A);
        var renderers = RenderScene.Of(_world).Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh: { } mesh } mr || !mr.IsVisible || mesh.VertexCount == 0) continue;
            if ((cam.CullingMask & (1 << (mr.SceneObject.Layer & 31))) == 0) continue;
            if (!_uploaded.TryGetValue(mesh, out var native))
            {
                native = RenderBenchScene.Upload(mesh);
                _uploaded.Add(mesh, native);
            }
            var c = mr.SharedMaterial?.Color ?? EngineColor.White;
            _bare.Add((native, Matrix4x4.Transpose(mr.Transform.LocalToWorld), new Vector4(c.R, c.G, c.B, c.A)));
        }
        Console.WriteLine("// BrawlerRenderBench: " + _bare.Count + " meshes in the snapshot (" + _uploaded.Count + " distinct)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report();
        _renderer.Dispose();
        foreach (var m in _uploaded.Values) UnloadMesh(m);
        UnloadShader(_lit);
        CloseWindow();
        SettingsStore.Close();
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Description = "Tapforge brawler, played, 100 frames")]
    public void BrawlerScene()
    {
        for (var i = 0; i < Frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            PlayFrame();
            OursMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    [Benchmark(Baseline = true, Description = "bare raylib, same meshes and lit shader, 100 frames")]
    public void BareRaylib()
    {
        for (var f = 0; f < Frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(_clear);
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rl.Rlgl.PushMatrix();
            Rl.Rlgl.LoadIdentity();
            Rl.Rlgl.SetMatrixProjection(_projection);
            Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rl.Rlgl.LoadIdentity();
            Rl.Rlgl.SetMatrixModelView(_view);
            Rl.Rlgl.EnableDepthTest();
            for (var i = 0; i < _bare.Count; i++)
            {
                var (mesh, transform, color) = _bare[i];
                SetShaderValue(_lit, _locColor, color, Rl.ShaderUniformDataType.Vec4);
                DrawMesh(mesh, _bareMaterial, transform);
            }
            Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rl.Rlgl.PopMatrix();
            Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rl.Rlgl.LoadIdentity();
            Rl.Rlgl.DisableDepthTest();
            EndDrawing();
            BareMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    private void PlayFrame()
    {
        _bot.BeforeFrame(_world);
        _world.Tick(Step, _draw);
    }

    public void Report()
    {
        if (OursMs.Count > 0) Console.WriteLine("// BrawlerScene per frame: " + Stats(OursMs));
        if (BareMs.Count > 0) Console.WriteLine("// BareRaylib per frame: " + Stats(BareMs));
        if (OursMs.Count > 0 && BareMs.Count > 0)
        {
            Console.WriteLine("// ratio ours / bare: mean " + (OursMs.Average() / BareMs.Average()).ToString("F2") + ", p95 " + (P95(OursMs) / P95(BareMs)).ToString("F2"));
        }
    }

    private static string Stats(List<double> ms) =>
        "mean " + ms.Average().ToString("F2") + " ms, p95 " + P95(ms).ToString("F2") + " ms over " + ms.Count + " frames";

    private static double P95(List<double> ms)
    {
        var a = ms.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * 0.95))];
    }

    /// <summary>Both sides in one process, <paramref name="rounds"/> times 100 frames of each in turn.</summary>
    public static int Alternate(int rounds)
    {
        var bench = new BrawlerRenderBench();
        bench.Setup();
        // One round of each not counted: shaders, targets and caches settle.
        bench.BrawlerScene();
        bench.BareRaylib();
        bench.OursMs.Clear();
        bench.BareMs.Clear();
        for (var r = 0; r < rounds; r++)
        {
            bench.BrawlerScene();
            bench.BareRaylib();
        }
        bench.Cleanup();
        return 0;
    }
}
