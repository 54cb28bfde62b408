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
        var options = new WindowHostOptions
        {
            Title = AppInfo.ProductName,
            Frames = run.Frames,
            ScreenshotPath = run.Screenshot,
            ScriptedInput = run.ScriptedInput,
            ScriptedKeys = run.ScriptedKeys,
            ShouldStop = run.Done,
            VSync = run.VSync,
            // A capture of a set number of frames shows the same moment on every run; a recorded
            // session runs on the fixed step so its replay is the same game.
            FixedDelta = run.FixedStep || (run.Frames > 0 && run.Screenshot != null) ? App.HeadlessDelta : null,
        };
        // At the pace of the fixed step, so a person plays (or watches) at normal speed.
        if (run.FixedStep) options.TargetFps = (int)float.Round(1f / App.HeadlessDelta);
        if (run.Width > 0 && run.Height > 0)
        {
            options.Width = run.Width;
            options.Height = run.Height;
        }
        return WindowHost.Run(run.World, options, frame =>
        {
            run.FramesRun = frame + 1;
            run.BeforeFrame?.Invoke(frame);
        });
    }
}
