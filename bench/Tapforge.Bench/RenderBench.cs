using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Raylib;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;
using Rl = Raylib_cs;

namespace Tapforge.Bench;

/// <summary>
/// Frame time of a scene of 200 boxes, 20 capsule rigs (torso, head, four limbs) and a UI canvas
/// (panel, title, progress bar): drawn by our scene renderer through the world's frame loop, beside
/// a bare raylib loop drawing the same meshes with its default material and the same UI as
/// rectangles and text. Both in one window opened in the global setup (needs a display: run under
/// xvfb-run); no frame-rate cap, so each frame costs what it draws. One invocation draws 100 frames.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class RenderBench
{
    private const int Frames = 100;
    private const int Width = 720;
    private const int Height = 1280;

    private World _world = null!;
    private SceneRenderer _renderer = null!;
    private Action _draw = null!;
    private readonly List<(Rl.Mesh Mesh, Matrix4x4 Transform, Rl.Color Color)> _bare = new();
    private Rl.Material _bareMaterial;
    private Rl.Font _font;
    private Rl.Mesh _box, _capsule, _sphere;

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        InitWindow(Width, Height, "Tapforge bench");
        SetTargetFPS(0);

        _world = new World();
        World.Current = _world;
        _world.Host.ScreenSize = new Vector2(Width, Height);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        RenderBenchScene.Build(_world);
        _renderer = new SceneRenderer(_world, EngineColor.Black);
        _draw = _renderer.DrawFrame;

        // The peer: the same meshes uploaded straight to raylib, one draw per part.
        _box = RenderBenchScene.Upload(Primitives.Shared(PrimitiveShape.Box));
        _capsule = RenderBenchScene.Upload(Primitives.Shared(PrimitiveShape.Capsule));
        _sphere = RenderBenchScene.Upload(Primitives.Shared(PrimitiveShape.Sphere));
        _bareMaterial = LoadMaterialDefault();
        _font = LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"), 64, null!, 0);
        var renderers = RenderScene.Of(_world).Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || mr.Mesh == null) continue;
            var mesh = mr.Mesh.Name == "Box" ? _box : mr.Mesh.Name == "Sphere" ? _sphere : _capsule;
            _bare.Add((mesh, Matrix4x4.Transpose(mr.Transform.LocalToWorld), SceneRendererColor(mr.SharedMaterial!.Color)));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        UnloadFont(_font);
        CloseWindow();
    }

    [Benchmark(Description = "Tapforge scene renderer, 100 frames")]
    public void Ours()
    {
        for (var i = 0; i < Frames; i++) _world.Tick(1f / 60f, _draw);
    }

    [Benchmark(Baseline = true, Description = "bare raylib loop, 100 frames")]
    public unsafe void BareRaylib()
    {
        var camera = new Rl.Camera3D(new Vector3(0, 12, -14), new Vector3(0, 0, 6), new Vector3(0f, 1f, 0f), 60f, Rl.CameraProjection.Perspective);
        for (var f = 0; f < Frames; f++)
        {
            BeginDrawing();
            ClearBackground(Rl.Color.Black);
            BeginMode3D(camera);
            for (var i = 0; i < _bare.Count; i++)
            {
                var (mesh, transform, color) = _bare[i];
                _bareMaterial.Maps[0].Color = color;
                DrawMesh(mesh, _bareMaterial, transform);
            }
            EndMode3D();
            DrawRectangle(20, 20, Width - 40, 140, new Rl.Color(0, 0, 0, 128));
            DrawTextEx(_font, "Level 3", new Vector2(Width / 2f - 110, 55), 72, 0, Rl.Color.White);
            DrawRectangle(110, Height - 180, 500, 40, Rl.Color.Gray);
            DrawRectangle(110, Height - 180, 300, 40, Rl.Color.Green);
            EndDrawing();
        }
    }

    private static Rl.Color SceneRendererColor(EngineColor c)
    {
        var b = c.ToColor32();
        return new Rl.Color(b.R, b.G, b.B, b.A);
    }
}
