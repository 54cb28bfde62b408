namespace Tapforge.Raylib;

/// <summary>Whether a window can be opened at all, decided before touching the native window layer.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display available: run with --headless, or under xvfb-run";

    /// <summary>True when an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay()
    {
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
