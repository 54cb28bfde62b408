using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

/// <summary>The keys a desktop player expects, pressed on the X server's keyboard into the game's window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopHabitsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-habits-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Run_PThenPAgain_StopsTheGameTimeAndResumesItAtTheOldScale_F11AndAltEnterToggleFullscreen()
    {
        using var keys = XTestKeyboard.Open(out var reason);
        using var pointer = XTestPointer.Open(out var pointerReason);
        if (keys == null || pointer == null)
        {
            Console.Error.WriteLine("Desktop keys test skipped: " + (keys == null ? reason : pointerReason));
            return;
        }
        var pausedAt = new List<float>();
        var scales = new List<float>();
        bool? pausedSeen = null, resumedSeen = null, fullSeen = null, backSeen = null;
        var fullWidth = 0;
        var windowWidth = 0;
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--data-dir", _dir, "--frames", "240", "--no-vsync" }, stdout, stderr, run => WindowBridge.Run(Scripted(run, n =>
        {
            var keysOf = DesktopKeys.Of(World.Current);
            switch (n)
            {
                case 5:
                    // Key presses go to the window under the cursor.
                    var at = Raylib_cs.Raylib.GetWindowPosition();
                    pointer.MoveTo((int)at.X + 200, (int)at.Y + 200);
                    GameTime.TimeScale = 0.5f;
                    windowWidth = Raylib_cs.Raylib.GetScreenWidth();
                    break;
                case 20: keys.Tap(XTestKeyboard.P); break;
                case 40:
                case 70:
                    pausedSeen = keysOf.IsPaused;
                    pausedAt.Add(GameTime.Elapsed);
                    scales.Add(GameTime.TimeScale);
                    break;
                case 80: keys.Tap(XTestKeyboard.P); break;
                case 100:
                    resumedSeen = !keysOf.IsPaused;
                    scales.Add(GameTime.TimeScale);
                    pausedAt.Add(GameTime.Elapsed);
                    break;
                case 110: keys.Tap(XTestKeyboard.F11); break;
                case 150:
                    fullSeen = WindowHost.IsFullscreen;
                    fullWidth = Raylib_cs.Raylib.GetScreenWidth();
                    keys.Down(XTestKeyboard.AltLeft);
                    keys.Tap(XTestKeyboard.Return);
                    keys.Up(XTestKeyboard.AltLeft);
                    break;
                case 190: backSeen = !WindowHost.IsFullscreen; break;
            }
        })));

        Assert.True(code == 0, stderr.ToString());
        Assert.True(pausedSeen, "P paused the game");
        Assert.Equal(pausedAt[0], pausedAt[1]);
        Assert.Equal(new[] { 0f, 0f, 0.5f }, scales);
        Assert.True(resumedSeen, "P again resumed it");
        Assert.True(pausedAt[2] > pausedAt[1], "the game's time went on after the pause");
        Assert.True(fullSeen, "F11 made the window fullscreen");
        Assert.True(fullWidth > windowWidth, "fullscreen covers the monitor (" + fullWidth + " wide, the window " + windowWidth + ")");
        Assert.True(backSeen, "Alt+Enter brought the window back");
        Assert.DoesNotContain("[error]", stderr.ToString());
    }

    /// <summary>The same run with a hook of the test's before each frame; the keyboard and mouse still feed the game.</summary>
    private static WindowRun Scripted(WindowRun run, Action<long> script) =>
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
