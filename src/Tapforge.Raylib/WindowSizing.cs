namespace Tapforge.Raylib;

/// <summary>
/// The default size of the portrait game window: 720 x 1280 where the screen holds it, otherwise
/// the largest 9:16 window that fits the part of the monitor a window may use.
/// </summary>
public static class WindowSizing
{
    public const int PreferredWidth = 720;
    public const int PreferredHeight = 1280;

    /// <summary>
    /// Pixels of the monitor's height a window cannot use: the desktop's panels and the window's
    /// own title bar. The window library reports only the whole monitor, so this is set aside.
    /// </summary>
    public const int ReservedHeight = 100;

    /// <summary>Pixels of the monitor's width left free at the sides.</summary>
    public const int ReservedWidth = 40;

    /// <summary>
    /// The window for a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>
    /// pixels; an unknown monitor (0 or less) gets the preferred size. Always 9:16, with the
    /// height a multiple of 16 so the width is whole.
    /// </summary>
    public static (int Width, int Height) FitPortrait(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (PreferredWidth, PreferredHeight);
        var byHeight = monitorHeight - ReservedHeight;
        var byWidth = (monitorWidth - ReservedWidth) * 16 / 9;
        var h = Math.Min(PreferredHeight, Math.Min(byHeight, byWidth));
        h -= h % 16;
        // A monitor too small for any sensible window still gets a usable one.
        if (h < 320) h = 320;
        return (h * 9 / 16, h);
    }
}
