namespace Tapforge.Raylib;

/// <summary>How <see cref="WindowHost.Run"/> opens the window and how long it runs.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Window width in pixels (portrait by default).</summary>
    public int Width { get; set; } = 720;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 1280;

    /// <summary>Window title; the product name unless set.</summary>
    public string Title { get; set; } = "Tapforge";

    /// <summary>Frames to run; 0 runs until the window is closed.</summary>
    public long Frames { get; set; }

    /// <summary>When set, the last frame is written there as a PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>When true the mouse does not feed the pointer: the caller's per-frame callback does.</summary>
    public bool ScriptedInput { get; set; }

    /// <summary>When true the keyboard does not feed the keys either (a replay feeds both).</summary>
    public bool ScriptedKeys { get; set; }

    /// <summary>Frames per second to aim for; null follows the engine's target frame rate, 0 or less runs unthrottled.</summary>
    public int? TargetFps { get; set; }

    /// <summary>Colour the screen is cleared to before the cameras draw.</summary>
    public Tapforge.Engine.Core.Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Opens the window without showing it (tests and benchmarks under a virtual display).</summary>
    public bool Hidden { get; set; }

    /// <summary>Asked after every frame: true ends the run early (the built-in player finished its levels).</summary>
    public Func<bool>? ShouldStop { get; set; }

    /// <summary>When set, every frame advances the game by this many seconds instead of the real frame time (reproducible captures).</summary>
    public float? FixedDelta { get; set; }
}
