using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using static Raylib_cs.Raylib;
using RlConfig = Raylib_cs.ConfigFlags;

namespace Tapforge.Raylib;

/// <summary>
/// Opens the game window and runs the world in it: each frame polls input into the engine,
/// calls the caller's per-frame hook, then ticks the world, which calls back into the scene
/// renderer in its draw phase. Raylib's window is process-wide, so only one host runs at a time.
/// </summary>
public static class WindowHost
{
    public const int ExitOk = 0;

    /// <summary>Exit code when no window can be opened.</summary>
    public const int ExitNoDisplay = 3;

    /// <summary>Exit code when the window ran but the screenshot could not be written.</summary>
    public const int ExitScreenshotFailed = 1;

    private static SceneRenderer? _renderer;
    private static bool _running;

    /// <summary>The renderer of the running host (null outside <see cref="Run"/>); tests and tools reach shaders and targets through it.</summary>
    public static SceneRenderer? Renderer => _renderer;

    /// <summary>
    /// Runs <paramref name="world"/> in a window until it closes or <see cref="WindowHostOptions.Frames"/>
    /// frames have run. <paramref name="beforeFrame"/> gets the number of frames already run (0 first).
    /// Returns 0, or <see cref="ExitNoDisplay"/> without a display.
    /// </summary>
    public static int Run(World world, WindowHostOptions options, Action<long>? beforeFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (_running) throw new InvalidOperationException("A window is already open in this process.");
        if (!DisplayCheck.HasDisplay() || !TryOpen(options))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        _running = true;
        var exit = ExitOk;
        try
        {
            InputPoller.Attach();
            using var renderer = new SceneRenderer(world, options.ClearColor);
            _renderer = renderer;
            renderer.CaptureFrames = !string.IsNullOrEmpty(options.ScreenshotPath);
            var fps = ApplyTargetFps(options, int.MinValue);
            Action draw = renderer.DrawFrame;
            long frame = 0;
            while (options.Frames <= 0 || frame < options.Frames)
            {
                if (WindowShouldClose()) break;
                fps = ApplyTargetFps(options, fps);
                InputPoller.Poll(options.ScriptedInput, options.ScriptedKeys);
                beforeFrame?.Invoke(frame);
                renderer.FrameDrawn = false;
                world.Tick(options.FixedDelta ?? GetFrameTime(), draw);
                if (!renderer.FrameDrawn)
                {
                    // The world skipped its draw phase (it threw before it); keep the window alive.
                    renderer.DrawFrame();
                }
                frame++;
                if (options.ShouldStop?.Invoke() == true) break;
            }
            if (!string.IsNullOrEmpty(options.ScreenshotPath) && !renderer.WriteCapture(options.ScreenshotPath))
            {
                exit = ExitScreenshotFailed;
            }
        }
        finally
        {
            _renderer = null;
            InputPoller.Detach();
            CloseWindow();
            _running = false;
        }
        return exit;
    }

    private static bool TryOpen(WindowHostOptions options)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = RlConfig.ResizableWindow | RlConfig.Msaa4xHint;
        if (options.Hidden) flags |= RlConfig.HiddenWindow;
        SetConfigFlags(flags);
        var w = options.Width > 0 ? options.Width : 720;
        var h = options.Height > 0 ? options.Height : 1280;
        var title = string.IsNullOrWhiteSpace(options.Title) ? "Tapforge" : options.Title;
        if (!DisplayCheck.HoldDisplay()) return false;
        try
        {
            InitWindow(w, h, title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine("The window library could not be loaded: " + e.Message);
            return false;
        }
        // A failed open leaves no GL context; closing then would touch a null context, so just report.
        if (!IsWindowReady()) return false;
        // Escape belongs to the game; the window's close button ends the run.
        SetExitKey(Raylib_cs.KeyboardKey.Null);
        return true;
    }

    /// <summary>Follows the engine's target frame rate; a fixed-length screenshot run never waits on the clock.</summary>
    private static int ApplyTargetFps(WindowHostOptions options, int current)
    {
        int want;
        if (options.TargetFps is { } fixedFps) want = fixedFps;
        else if (options.Frames > 0 && !string.IsNullOrEmpty(options.ScreenshotPath)) want = 0;
        else want = GameTime.TargetFrameRate;
        if (want < 0) want = 0;
        if (want != current) SetTargetFPS(want);
        return want;
    }
}
