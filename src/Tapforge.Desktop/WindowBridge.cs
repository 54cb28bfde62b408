using Tapforge.Engine.Platform;
using Tapforge.Raylib;

namespace Tapforge.Desktop;

/// <summary>Hands a windowed run to the Raylib backend.</summary>
internal static class WindowBridge
{
    private const int IconSize = 64;

    /// <summary>--gallery: the backend draws every template of <paramref name="content"/> into contact sheets in <paramref name="folder"/>.</summary>
    public static int Gallery(Engine.Content.ContentSet content, string folder, TextWriter stdout, TextWriter stderr)
    {
        Tapforge.Game.Paint.PaintShaders.Register(ShaderLibrary.Register);
        return ContactSheets.Write(content, folder, stdout, stderr);
    }

    public static int Run(WindowRun run)
    {
        // The game's own GLSL programs (painting) are handed to the backend by name.
        Tapforge.Game.Paint.PaintShaders.Register(ShaderLibrary.Register);
        var options = HostOptions(run.Frames, run.Screenshot, run.FixedStep, run.VSync, run.Width, run.Height);
        options.ScriptedInput = run.ScriptedInput;
        options.ScriptedKeys = run.ScriptedKeys;
        options.ShouldStop = run.Done;
        return WindowHost.Run(run.World, options, frame =>
        {
            run.FramesRun = frame + 1;
            run.BeforeFrame?.Invoke(frame);
        });
    }

    /// <summary>
    /// Opens the window a run of <paramref name="options"/> will play in, hidden, on the calling
    /// thread, which must be the one that runs it later; disposing the result closes the window
    /// if no run took it. Null when no window could be opened (the run then says why).
    /// </summary>
    public static IDisposable? OpenAhead(Options options)
    {
        var host = HostOptions(options.Frames, options.Screenshot, options.Record != null, !options.NoVSync, 0, 0);
        return WindowHost.OpenAhead(host) ? new AheadWindow() : null;
    }

    /// <summary>Opens the sound device for <paramref name="run"/> on the calling thread (the start-up thread, while the window opens).</summary>
    public static void PrepareRun(WindowRun run) => WindowHost.PrepareSound();

    private static WindowHostOptions HostOptions(long frames, string? screenshot, bool fixedStep, bool vsync, int width, int height)
    {
        var options = new WindowHostOptions
        {
            Title = AppInfo.ProductName,
            Frames = frames,
            ScreenshotPath = screenshot,
            VSync = vsync,
            // A capture of a set number of frames shows the same moment on every run; a recorded
            // session runs on the fixed step so its replay is the same game.
            FixedDelta = fixedStep || (frames > 0 && screenshot != null) ? App.HeadlessDelta : null,
        };
        // At the pace of the fixed step, so a person plays (or watches) at normal speed.
        if (fixedStep) options.TargetFps = (int)float.Round(1f / App.HeadlessDelta);
        if (width > 0 && height > 0)
        {
            options.Width = width;
            options.Height = height;
        }
        return options;
    }

    private sealed class AheadWindow : IDisposable
    {
        public void Dispose() => WindowHost.CloseAhead();
    }
}
