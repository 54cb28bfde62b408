/*
 * Runs the whole program for 240 frames in a real window while a per-frame script presses keys
 * through the X server, then checks what the script noted. App.Run returns only when the run has
 * ended, so the script keeps its readings in locals and the assertions follow. Each press is given
 * a gap of frames before its effect is read, and later steps build on earlier ones: the second P
 * needs the first, and Alt+Enter needs the fullscreen window that F11 made.
 */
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
        // A skipped run never makes the folder; the exception for a missing directory is an
        // IOException, so it is swallowed here too.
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
        using var pointer = XTestPointer.Open(out var reason);
        if (pointer == null)
        {
            Console.Error.WriteLine("Desktop keys test skipped: " + reason);
            return;
        }
        // Filled at frames 40, 70 and 100, in step with scales: two readings within the pause and
        // one after it.
        var pausedAt = new List<float>();
        var scales = new List<float>();
        // Null means the frame that sets the value was never reached, and Assert.True fails on
        // null.
        bool? pausedSeen = null, resumedSeen = null, fullSeen = null, backSeen = null;
        var fullWidth = 0;
        var windowWidth = 0;
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--data-dir", _dir, "--frames", "240", "--no-vsync" }, stdout, stderr, run => WindowBridge.Run(ScriptedRun.With(run, n =>
        {
            var keysOf = DesktopKeys.Of(World.Current);
            switch (n)
            {
                case 5:
                    // Key presses go to the window under the cursor.
                    var at = Raylib_cs.Raylib.GetWindowPosition();
                    pointer.MoveTo((int)at.X + 200, (int)at.Y + 200);
                    // A scale other than 1 tells restoring the old scale from merely resetting it.
                    GameTime.TimeScale = 0.5f;
                    windowWidth = Raylib_cs.Raylib.GetScreenWidth();
                    break;
                case 20: pointer.TapKey(XTestPointer.KeyP); break;
                case 40:
                case 70:
                    pausedSeen = keysOf.IsPaused;
                    pausedAt.Add(GameTime.Elapsed);
                    scales.Add(GameTime.TimeScale);
                    break;
                case 80: pointer.TapKey(XTestPointer.KeyP); break;
                case 100:
                    resumedSeen = !keysOf.IsPaused;
                    scales.Add(GameTime.TimeScale);
                    pausedAt.Add(GameTime.Elapsed);
                    break;
                case 110: pointer.TapKey(XTestPointer.KeyF11); break;
                case 150:
                    fullSeen = WindowHost.IsFullscreen;
                    fullWidth = Raylib_cs.Raylib.GetScreenWidth();
                    // Alt has to be down while Return is tapped, and is let go afterwards so that
                    // it does not stay pressed on the X server.
                    pointer.KeyDown(XTestPointer.KeyAltLeft);
                    pointer.TapKey(XTestPointer.KeyReturn);
                    pointer.KeyUp(XTestPointer.KeyAltLeft);
                    break;
                case 190: backSeen = !WindowHost.IsFullscreen; break;
            }
        })));

        Assert.True(code == 0, stderr.ToString());
        Assert.True(pausedSeen, "P paused the game");
        // Read 30 frames apart yet equal: no game time passed during the pause.
        Assert.Equal(pausedAt[0], pausedAt[1]);
        Assert.Equal(new[] { 0f, 0f, 0.5f }, scales);
        Assert.True(resumedSeen, "P again resumed it");
        Assert.True(pausedAt[2] > pausedAt[1], "the game's time went on after the pause");
        Assert.True(fullSeen, "F11 made the window fullscreen");
        Assert.True(fullWidth > windowWidth, "fullscreen covers the monitor (" + fullWidth + " wide, the window " + windowWidth + ")");
        Assert.True(backSeen, "Alt+Enter brought the window back");
        Assert.DoesNotContain("[error]", stderr.ToString());
    }
}
