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
    }

    public World World { get; }

    /// <summary>0 runs until the window closes.</summary>
    public long Frames { get; }

    public string? Screenshot { get; }

    public Action<long>? BeforeFrame { get; }

    /// <summary>True once the run should stop early (autoplay finished its levels).</summary>
    public Func<bool> Done { get; }

    public long FramesRun { get; set; }

    /// <summary>Frames wait for the display's refresh (the default), or run as fast as the game asks.</summary>
    public bool VSync { get; set; } = true;
}
