using Tapforge.Engine.Platform;
using Tapforge.Raylib;

namespace Tapforge.Desktop;

/// <summary>Hands a windowed run to the Raylib backend.</summary>
internal static class WindowBridge
{
    public static int Run(WindowRun run)
    {
        // The game's own GLSL programs (painting) are handed to the backend by name.
        Tapforge.Game.Paint.PaintShaders.Register(ShaderLibrary.Register);
        var options = new WindowHostOptions
        {
            Title = AppInfo.ProductName,
            Frames = run.Frames,
            ScreenshotPath = run.Screenshot,
            ScriptedInput = run.BeforeFrame != null,
            ShouldStop = run.Done,
            VSync = run.VSync,
            // A capture of a set number of frames shows the same moment on every run.
            FixedDelta = run.Frames > 0 && run.Screenshot != null ? App.HeadlessDelta : null,
        };
        return WindowHost.Run(run.World, options, frame =>
        {
            run.FramesRun = frame + 1;
            run.BeforeFrame?.Invoke(frame);
        });
    }
}
