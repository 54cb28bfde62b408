namespace Tapforge.Raylib;

/// <summary>How <see cref="WindowHost.Run"/> opens the window and how long it runs.</summary>
public sealed class WindowHostOptions
{
    /// <summary>
    /// Window width in pixels; 0 (with <see cref="Height"/> 0) fits a 9:16 window to the
    /// monitor: 720 x 1280 where it fits (<see cref="WindowSizing.FitPortrait"/>).
    /// </summary>
    public int Width { get; set; }

    /// <summary>Window height in pixels; 0 fits the monitor, as for <see cref="Width"/>.</summary>
    public int Height { get; set; }

    /// <summary>
    /// Frames wait for the display's refresh, so an idle screen costs next to nothing; a game
    /// asking for more frames still gets one per refresh. Off, frames follow the target frame rate.
    /// </summary>
    public bool VSync { get; set; } = true;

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

    /// <summary>Frames per second to aim for; null follows the engine's target frame rate (at most one per refresh with <see cref="VSync"/>), 0 or less runs unthrottled.</summary>
    public int? TargetFps { get; set; }

    /// <summary>Colour the screen is cleared to before the cameras draw.</summary>
    public Tapforge.Engine.Core.Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Opens the window without showing it (tests and benchmarks under a virtual display).</summary>
    public bool Hidden { get; set; }

    /// <summary>Asked after every frame: true ends the run early (the built-in player finished its levels).</summary>
    public Func<bool>? ShouldStop { get; set; }

    /// <summary>When set, every frame advances the game by this many seconds instead of the real frame time (reproducible captures).</summary>
    public float? FixedDelta { get; set; }

    /// <summary>The window's icon: <see cref="IconSize"/> squared RGBA pixels, top row first; null keeps the system's.</summary>
    public byte[]? IconPixels { get; set; }

    public int IconSize { get; set; }

    /// <summary>F11 and Alt+Enter switch the window to fullscreen and back (off for a replay, whose screen must stay as recorded).</summary>
    public bool AllowFullscreen { get; set; } = true;

    /// <summary>Plays the world's sound on the default sound device (when there is one).</summary>
    public bool Sound { get; set; } = true;
}
