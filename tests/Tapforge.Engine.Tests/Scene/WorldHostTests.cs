/*
 * Checks that text measuring, command execution, screen size and frame-end listeners set on one
 * World's Host affect that world alone. A new World becomes the current one and scene objects join
 * the current world, so the order in which worlds and objects are made decides what belongs where.
 * The last test covers the settings store, which is shared by the whole process and written during
 * a tick.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Tests.Scene;

/// <summary>What a host plugs into a world reaches that world's objects, and no other world's.</summary>
[Collection("World")]
public sealed class WorldHostTests : EngineTestBase
{
    [Fact]
    public void MeasureText_PluggedIntoOneWorld_MeasuresItsTextOnly_NullPutsTheEstimateBack()
    {
        var measured = new World();
        // Gives sizes easy to tell from the estimate: "abcd" at font size 20 measures 4 * 10 by 20
        // * 2, so 40 by 40.
        measured.Host.MeasureText = static (text, size) => new Vector2(text.Length * 10f, size * 2f);
        var label = Label("abcd");
        _ = new World();
        var plain = Label("abcd");

        Assert.Equal(new Vector2(40f, 40f), label.PreferredSize);
        Assert.Equal(TextMetrics.Estimate("abcd", 20f), plain.PreferredSize);

        // The same label is read again, so its preferred size has to follow the change of measurer
        // and not stay at 40 by 40.
        measured.Host.MeasureText = null;
        Assert.Equal(TextMetrics.Estimate("abcd", 20f), label.PreferredSize);
    }

    [Fact]
    public void Executor_SetOnOneWorld_RunsThatWorldsBuffersOnly()
    {
        var recorded = new World();
        var seen = new List<string>();
        recorded.Host.Executor = new Recorder(seen);
        var headless = new World();
        var target = new RenderTexture(2, 2);
        var cb = new CommandBuffer("clear");
        cb.SetRenderTarget(target);
        cb.ClearRenderTarget(true, true, Color.Red);

        cb.Execute(headless);
        cb.Execute(recorded);
        // Execute without an argument uses the current world. The headless world was made last, so
        // the recorded one must be made current to get the second "clear".
        World.Current = recorded;
        cb.Execute();

        Assert.Equal(new[] { "clear", "clear" }, seen);
        Assert.Equal(Color.Red, target.GetCpuPixel(1, 1)); // the headless world's CPU executor ran it
    }

    [Fact]
    public void ScreenSize_SetOnOneWorld_SizesItsCamerasAndCanvases_ANewWorldStartsAtTheDefault()
    {
        var resized = new World();
        resized.Host.ScreenSize = new Vector2(1440f, 2560f);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var canvas = Canvas.Create("ui");
        // Made only after the camera and canvas, which therefore belong to the resized world. Its
        // own camera reports 720, half of 1440, which matches the canvas scale factor of 2.
        var fresh = new World();
        var freshCam = new SceneObject("cam").AddComponent<Camera>();

        Assert.Equal(1440, cam.PixelWidth);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(WorldHost.DefaultScreenSize, fresh.Host.ScreenSize);
        Assert.Equal(720, freshCam.PixelWidth);
    }

    [Fact]
    public void FrameEnded_ListenersOnAWorld_GetEachFramesEventsInTurnBeforeTheyAreSpent()
    {
        var world = new World();
        var frames = new List<InputEventKind[]>();
        var order = new List<string>();
        // The kinds are copied into an array inside the callback because the world's event list is
        // empty once the tick is over.
        world.Host.FrameEnded += events => frames.Add(events.Select(e => e.Kind).ToArray());
        world.Host.FrameEnded += _ => order.Add("second");
        world.Host.FrameEnded += _ => order.Add("third");

        world.Input.PressPointer(Vector2.One);
        world.Input.SetKey(Key.Enter, true);
        world.Tick(0.016f);
        // No input arrives before this tick, so its event list is empty, but the pointer still
        // counts as held because nothing released it.
        world.Tick(0.016f);

        Assert.Equal(new[] { InputEventKind.PointerDown, InputEventKind.KeyDown }, frames[0]);
        Assert.Empty(frames[1]);
        Assert.Equal(new[] { "second", "third", "second", "third" }, order);
        Assert.Empty(world.Input.Events);
        Assert.True(world.Input.PointerWasHeld);
    }

    [Fact]
    public void Tick_SettingsChanged_WrittenEveryFrameBeforeTheFrameEndWhateverListens()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapforge-frame-end-" + Guid.NewGuid().ToString("N"));
        // The store is static, so it is closed before the test opens it on a folder of its own,
        // and closed again before that folder is deleted.
        SettingsStore.Close();
        try
        {
            var world = new World();
            SettingsStore.Open(dir);
            var dirtyAtFrameEnd = new List<bool>();
            world.Host.FrameEnded += _ => dirtyAtFrameEnd.Add(SettingsStore.IsDirty);

            // Each change makes the store dirty just before a tick. The listener seeing false both
            // times shows that the write came before FrameEnded.
            SettingsStore.SetInt("Level", 2);
            world.Tick(0.016f);
            SettingsStore.SetInt("Level", 3);
            world.Tick(0.016f);

            Assert.Equal(new[] { false, false }, dirtyAtFrameEnd);
            Assert.False(SettingsStore.IsDirty);
            Assert.Matches("\"Level\":\\s*3", File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        }
        finally
        {
            SettingsStore.Close();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static UiText Label(string text)
    {
        var canvas = Canvas.Create("ui");
        var label = new SceneObject("label", canvas.Transform).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = 20f;
        return label;
    }

    /// <summary>
    /// Notes the buffer's name and carries out none of its commands, so pixels in a target can't
    /// come from this executor.
    /// </summary>
    private sealed class Recorder : ICommandExecutor
    {
        private readonly List<string> _seen;

        public Recorder(List<string> seen) => _seen = seen;

        public void Execute(CommandBuffer buffer) => _seen.Add(buffer.Name);
    }
}
