/*
 * Opens real windows through WindowHost and checks exit codes, frame counts, input delivery,
 * screenshots and the window's starting state, and covers the sizing and pacing rules as plain
 * calculations. A test goes through TestScene, or calls WindowHost.Run itself where it needs the
 * exit code or its own options. The hook passed to a run is called with the frame number before
 * that frame's updates, so tests inject input or sample window state there and assert on the
 * totals once the run returns. Console.Error, environment variables and the target frame rate
 * belong to the whole process, so tests that change them restore them in finally.
 */
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    /// <summary>
    /// A plain Fact, because the test takes the display away itself and so needs none.
    /// </summary>
    [Fact]
    public void Run_NoDisplay_ReturnsExitCode3WithMessage()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            // Null removes a variable. Both must go, since either one alone can announce a
            // display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            var frames = 0;
            var code = WindowHost.Run(new World(), new WindowHostOptions { Frames = 2 }, _ => frames++);
            Assert.Equal(WindowHost.ExitNoDisplay, code);
            // Zero hook calls show that the run was refused before its first frame, not stopped
            // after it.
            Assert.Equal(0, frames);
            Assert.Contains("No display available: run with --headless, or under xvfb-run", captured.ToString());
        }
        finally
        {
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// A size far past any screen (a recording's header says it): far enough past it, the driver
    /// fails on the window's buffers and the process dies, so the window is refused and says why.
    /// </summary>
    [DisplayFact]
    public void Run_SizeLargerThanTheScreen_IsRefusedWithExitCode3AndRunsNoFrame()
    {
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            var frames = 0;
            var code = WindowHost.Run(new World(), new WindowHostOptions { Width = 20000, Height = 20000, Frames = 2 }, _ => frames++);

            Assert.Equal(WindowHost.ExitNoDisplay, code);
            Assert.Equal(0, frames);
            Assert.Contains("20000 x 20000 pixels does not fit this screen", captured.ToString());
            // Both refusals return the same exit code, so only the message tells an oversized
            // window from a missing display.
            Assert.DoesNotContain("No display available", captured.ToString());
        }
        finally
        {
            Console.SetError(stderr);
        }

        // The window closed cleanly: the next one opens and runs.
        var scene = new TestScene();
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();
        scene.Run(3);
        Assert.Equal(3, counter.Updates);
    }

    [DisplayFact]
    public void Run_FixedFrames_TicksThatManyFramesAndCallsTheHookFirst()
    {
        var scene = new TestScene();
        var hooks = new List<long>();
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();

        scene.Run(5, n =>
        {
            hooks.Add(n);
            // On entry to hook n exactly n updates have run: none at n = 0, three at n = 3. A hook
            // called after the updates would see one more.
            Assert.Equal((int)n, counter.Updates);
        });

        Assert.Equal(new long[] { 0, 1, 2, 3, 4 }, hooks);
        Assert.Equal(5, counter.Updates);
    }

    [DisplayFact]
    public void Run_ScriptedPointer_ReachesComponentsInTheSameFrame()
    {
        var scene = new TestScene();
        var probe = new SceneObject("Probe").AddComponent<PointerProbe>();

        scene.Run(4, n =>
        {
            // The button is held in frames 1 and 2 only, at x = 110 and 120. Frame 0 is idle and
            // records nothing; frame 3 releases at x = 130. Input applied a frame late would shift
            // the recorded positions.
            scene.World.Input.SetPointer(n is 1 or 2, new Vector2(100 + n * 10, 200));
        });

        Assert.Equal(new[] { "down@110", "held@120", "up@130" }, probe.Events);
        Assert.Equal(new Vector2(TestScene.Width, TestScene.Height), scene.World.Host.ScreenSize);
    }

    [DisplayFact]
    public void Run_ClickShorterThanAFrame_DeliversThePressAndTheReleaseInThatFrame()
    {
        using var pointer = XTestPointer.Open(out var reason);
        // Without the test extension the test returns early and counts as passed; the reason on
        // stderr is the only trace.
        if (pointer == null)
        {
            Console.Error.WriteLine("Quick-click window test skipped: " + reason);
            return;
        }
        var scene = new TestScene();
        var probe = new SceneObject("Probe").AddComponent<PointerProbe>();
        var options = new WindowHostOptions { Width = TestScene.Width, Height = TestScene.Height, Frames = 12 };

        var code = WindowHost.Run(scene.World, options, n =>
        {
            // The pointer is moved in screen coordinates, so the window's position is added to
            // land on the window's own point (100, 200).
            var at = Raylib_cs.Raylib.GetWindowPosition();
            // The move comes three frames ahead of the click, so the cursor is already in place
            // when the button goes down; the frames after 5 leave time for the click to arrive.
            if (n == 2) pointer.MoveTo((int)at.X + 100, (int)at.Y + 200);
            if (n == 5) pointer.Click();
        });

        Assert.Equal(0, code);
        // One combined entry proves that press and release were seen by the same update. Spread
        // over two frames they would give "down@100" and "up@100".
        Assert.Equal(new[] { "down+up@100,200" }, probe.Events);
    }

    [DisplayFact]
    public void Run_ScreenshotIntoMissingFolder_CreatesItAndWritesPng()
    {
        var scene = new TestScene();
        // Two folder levels are missing, so the run has to create the parent as well as "nested".
        var dir = Path.Combine(Path.GetTempPath(), "tapforge-shot-" + Guid.NewGuid().ToString("N"), "nested");
        var path = Path.Combine(dir, "frame.png");
        try
        {
            var frame = scene.Run(2, keepAs: path);
            Assert.True(File.Exists(path));
            Assert.Equal(TestScene.Width, frame.Width);
            Assert.Equal(TestScene.Height, frame.Height);
            var bytes = File.ReadAllBytes(path);
            // These are the first four bytes of the PNG signature, so the content is checked and
            // not just the file's name.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally
        {
            // Deletes the parent of "nested", which removes everything the test created.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 549, 976)]   // a laptop's full HD screen: all of the window, "TAP TO START" included, fits
    [InlineData(1366, 768, 369, 656)]
    [InlineData(2560, 1440, 720, 1280)]  // room enough: the preferred size
    [InlineData(1280, 1400, 720, 1280)]  // the virtual display the tests run on
    [InlineData(600, 2000, 558, 992)]    // a narrow, tall monitor: the width decides
    [InlineData(0, 0, 720, 1280)]        // no monitor information
    public void FitPortrait_Monitor_LargestNineBySixteenWindowThatFitsUpTo720x1280(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.FitPortrait(mw, mh));
        // Cross-multiplied to test the ratio exactly, without rounding. It holds only for whole
        // multiples of 9 x 16: 549 x 976 is 61 times that, 720 x 1280 is 80 times.
        Assert.Equal(9 * h, 16 * w);
    }

    /// <summary>
    /// With vsync the result is the smaller of target and refresh, where a refresh of 0 counts as
    /// 60 and a target of 0 sets no limit of its own. Without vsync the target passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 60, 60)]    // the game asks for 1000: one frame per refresh
    [InlineData(1000, true, 144, 144)]
    [InlineData(30, true, 60, 30)]      // a game asking for less gets less
    [InlineData(1000, true, 0, 60)]     // unknown refresh rate
    [InlineData(0, true, 75, 75)]       // "as fast as possible" still waits for the display
    [InlineData(1000, false, 60, 1000)] // vsync off on request: the game's own rate
    public void PacedFrameRate_VSyncAndTarget_AtMostOneFramePerRefresh(int target, bool vsync, int refresh, int expected)
    {
        Assert.Equal(expected, WindowHost.PacedFrameRate(target, vsync, refresh));
    }

    [DisplayFact]
    public void Run_DefaultOptions_OpensAFittedResizableWindowPacedByTheRefresh()
    {
        var previous = Tapforge.Engine.Core.GameTime.TargetFrameRate;
        try
        {
            // What the game asks for; the window still waits for the display's refresh.
            Tapforge.Engine.Core.GameTime.TargetFrameRate = 1000;
            var sizes = new List<Vector2>();
            var resizable = false;
            // Filled in by the hook, because the monitor can only be queried while the window is
            // open.
            var expected = (Width: 0, Height: 0);
            var vsync = false;
            var limit = -1;
            var refresh = 0;
            var hostWorld = new World();
            var code = WindowHost.Run(hostWorld, new WindowHostOptions { Frames = 3 }, n =>
            {
                sizes.Add(hostWorld.Host.ScreenSize);
                resizable = Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.ResizableWindow);
                vsync = Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint);
                limit = WindowHost.FrameRateLimit;
                var m = Raylib_cs.Raylib.GetCurrentMonitor();
                refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(m);
                expected = WindowSizing.FitPortrait(Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m));
            });

            Assert.Equal(0, code);
            // Compares the size seen in the last frame, so a different size in an earlier frame
            // does not fail the test.
            Assert.Equal(new Vector2(expected.Width, expected.Height), sizes[^1]);
            Assert.True(resizable);
            // Paced by the display, never the thousand the game asked for: the rule itself is PacedFrameRate's.
            Assert.True(vsync, "vsync was not requested");
            // The lower bound also rejects the initial -1, which would remain if the hook never
            // ran. An unknown refresh rate is taken as 60, as in the pacing cases.
            Assert.InRange(limit, 1, refresh > 0 ? refresh : 60);
        }
        finally
        {
            Tapforge.Engine.Core.GameTime.TargetFrameRate = previous;
        }
    }

    private sealed class FrameCounter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Records at most one entry per frame, and none while the button is idle, so the list reads as
    /// the sequence of button changes.
    /// </summary>
    private sealed class PointerProbe : Component
    {
        public readonly List<string> Events = new();

        protected override void Update()
        {
            var x = (int)InputState.PointerPosition.X;
            // Tested first, since a press and release within one frame sets both flags and the
            // next branch would record it as a mere "down".
            if (InputState.PointerDown && InputState.PointerUp) Events.Add("down+up@" + x + "," + (int)InputState.PointerPosition.Y);
            else if (InputState.PointerDown) Events.Add("down@" + x);
            else if (InputState.PointerUp) Events.Add("up@" + x);
            else if (InputState.PointerHeld) Events.Add("held@" + x);
        }
    }
}
