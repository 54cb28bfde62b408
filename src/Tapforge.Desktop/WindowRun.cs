using Tapforge.Engine.Scene;

namespace Tapforge.Desktop;

/// <summary>One windowed run as the window backend gets it: the world, how long, and the per-frame hook.</summary>
public sealed class WindowRun
{
    public WindowRun(World world, long frames, string? screenshot, Action<long>? beforeFrame, Func<bool> done)
    {
        World = world;
        Frames = frames;
        Screenshot = screenshot;
        BeforeFrame = beforeFrame;
        Done = done;
        ScriptedInput = beforeFrame != null;
        // A driver (the built-in player, a replay) holds its keys itself: the real keyboard's level
        // would release a held key between its frames and make every further frame a fresh press.
        ScriptedKeys = beforeFrame != null;
    }

    public World World { get; }

    /// <summary>0 runs until the window closes.</summary>
    public long Frames { get; }

    public string? Screenshot { get; }

    public Action<long>? BeforeFrame { get; }

    /// <summary>True once the run should stop early (autoplay finished its levels, or Ctrl+C or SIGTERM asked it to).</summary>
    public Func<bool> Done { get; }

    /// <summary>The pointer comes from <see cref="BeforeFrame"/> (the built-in player, a replay), not the mouse.</summary>
    public bool ScriptedInput { get; init; }

    /// <summary>The keys come from <see cref="BeforeFrame"/> too (the built-in player, a replay).</summary>
    public bool ScriptedKeys { get; init; }

    /// <summary>Every frame advances the game by one fixed step (a session being recorded or replayed).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Window size to open; 0 leaves it to the backend.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>The window keeps the size it opened at (a replay's recorded screen): no fullscreen.</summary>
    public bool KeepsSize { get; init; }

    public long FramesRun { get; set; }

    /// <summary>Frames wait for the display's refresh (the default), or run as fast as the game asks.</summary>
    public bool VSync { get; init; } = true;
}
