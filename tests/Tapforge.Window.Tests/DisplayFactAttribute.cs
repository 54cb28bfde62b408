using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

/// <summary>A fact that needs a display; without one it is skipped, and the reason is printed once.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string Reason = "No display (DISPLAY and WAYLAND_DISPLAY unset): window tests skipped; run them under xvfb-run.";

    private static int _printed;

    public DisplayFactAttribute()
    {
        if (DisplayCheck.HasDisplay()) return;
        Skip = Reason;
        if (Interlocked.Exchange(ref _printed, 1) == 0) Console.Error.WriteLine(Reason);
    }
}
