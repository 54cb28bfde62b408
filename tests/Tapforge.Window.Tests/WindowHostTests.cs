using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    [Fact]
    public void Run_NoDisplay_ReturnsExitCode3WithMessage()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            var frames = 0;
            var code = WindowHost.Run(new World(), new WindowHostOptions { Frames = 2 }, _ => frames++);
            Assert.Equal(WindowHost.ExitNoDisplay, code);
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

    [DisplayFact]
    public void Run_FixedFrames_TicksThatManyFramesAndCallsTheHookFirst()
    {
        var scene = new TestScene();
        var hooks = new List<long>();
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();

        scene.Run(5, n =>
        {
            hooks.Add(n);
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
            InputState.SetPointer(n is 1 or 2, new Vector2(100 + n * 10, 200));
        });

        Assert.Equal(new[] { "down@110", "held@120", "up@130" }, probe.Events);
        Assert.Equal(new Vector2(TestScene.Width, TestScene.Height), InputState.ScreenSize);
    }

    [DisplayFact]
    public void Run_ClickShorterThanAFrame_DeliversThePressAndTheReleaseInThatFrame()
    {
        using var pointer = XTestPointer.Open(out var reason);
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
            var at = Raylib_cs.Raylib.GetWindowPosition();
            if (n == 2) pointer.MoveTo((int)at.X + 100, (int)at.Y + 200);
            if (n == 5) pointer.Click();
        });

        Assert.Equal(0, code);
        Assert.Equal(new[] { "down+up@100,200" }, probe.Events);
    }

    [DisplayFact]
    public void Run_ScreenshotIntoMissingFolder_CreatesItAndWritesPng()
    {
        var scene = new TestScene();
        var dir = Path.Combine(Path.GetTempPath(), "tapforge-shot-" + Guid.NewGuid().ToString("N"), "nested");
        var path = Path.Combine(dir, "frame.png");
        try
        {
            var frame = scene.Run(2, keepAs: path);
            Assert.True(File.Exists(path));
            Assert.Equal(TestScene.Width, frame.Width);
            Assert.Equal(TestScene.Height, frame.Height);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    private sealed class FrameCounter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class PointerProbe : Component
    {
        public readonly List<string> Events = new();

        protected override void Update()
        {
            var x = (int)InputState.PointerPosition.X;
            if (InputState.PointerDown && InputState.PointerUp) Events.Add("down+up@" + x + "," + (int)InputState.PointerPosition.Y);
            else if (InputState.PointerDown) Events.Add("down@" + x);
            else if (InputState.PointerUp) Events.Add("up@" + x);
            else if (InputState.PointerHeld) Events.Add("held@" + x);
        }
    }
}
