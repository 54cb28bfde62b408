using System.Runtime.InteropServices;

namespace Tapforge.Window.Tests;

/// <summary>
/// Real pointer and key input for window tests: the X server's test extension moves the cursor,
/// presses the button as a mouse would and the keys as a keyboard would, so the events take the
/// same road into the game.
/// </summary>
internal sealed partial class XTestPointer : IDisposable
{
    public const uint KeyP = 0x0070;
    public const uint KeyF11 = 0xFFC8;
    public const uint KeyReturn = 0xFF0D;
    public const uint KeyAltLeft = 0xFFE9;

    private nint _display;

    private XTestPointer(nint display) => _display = display;

    /// <summary>Connects to the display of this process; null (with the reason) when X or its test extension is missing.</summary>
    public static XTestPointer? Open(out string reason)
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                reason = "no X display to connect to";
                return null;
            }
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                reason = "the X server has no XTEST extension";
                return null;
            }
            reason = "";
            return new XTestPointer(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 or libXtst is not installed (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Moves the cursor to a point of the screen and waits until the server has done it.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases the left button back to back, as a short click or a touchpad tap does.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        // Both are with the server (and so queued for the window) before the game's next event poll.
        XSync(_display, 0);
    }

    /// <summary>Presses and releases the key of the X keysym <paramref name="keysym"/>; key presses go to the window under the cursor.</summary>
    public void TapKey(uint keysym)
    {
        KeyDown(keysym);
        KeyUp(keysym);
    }

    public void KeyDown(uint keysym) => SendKey(keysym, true);

    public void KeyUp(uint keysym) => SendKey(keysym, false);

    private void SendKey(uint keysym, bool press)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), press ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
