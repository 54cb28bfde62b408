using Tapforge.Desktop;

namespace Tapforge.Window.Tests;

internal static class ScriptedRun
{
    /// <summary>The same run with a hook of the test's before each frame; the mouse and keyboard still feed the game.</summary>
    public static WindowRun With(WindowRun run, Action<long> script) =>
        new(run.World, run.Frames, run.Screenshot, n =>
        {
            run.FramesRun = n + 1;
            run.BeforeFrame?.Invoke(n);
            script(n);
        }, run.Done)
        {
            ScriptedInput = run.ScriptedInput,
            ScriptedKeys = run.ScriptedKeys,
            FixedStep = run.FixedStep,
            Width = run.Width,
            Height = run.Height,
            VSync = run.VSync,
        };
}
