using System.Runtime.InteropServices;

namespace Tapforge.Raylib;

/// <summary>Whether a window can be opened at all, decided before touching the native window layer.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display available: run with --headless, or under xvfb-run";

    // An X server resets itself when its last client disconnects, and refuses connections while it
    // does. A process that closes one window and opens the next (tests, a second run) can land in
    // that gap; the window layer then fails to start and the native library goes on into a null GL
    // context and crashes. One connection held for the life of the process keeps the server from
    // resetting under us.
    private static nint _heldDisplay;

    /// <summary>True when an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay()
    {
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Opens (once) and keeps a connection to the X display named by DISPLAY, waiting up to
    /// <paramref name="patience"/> for a server that is just resetting. False when the display
    /// cannot be reached; true when it is held, or when there is no X display to hold (Wayland, or
    /// no X library), in which case the window layer decides alone.
    /// </summary>
    public static bool HoldDisplay(TimeSpan? patience = null)
    {
        if (_heldDisplay != 0) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        var deadline = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(3));
        try
        {
            while (true)
            {
                _heldDisplay = XOpenDisplay(0);
                if (_heldDisplay != 0) return true;
                if (DateTime.UtcNow >= deadline) return false;
                Thread.Sleep(50);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);
}
