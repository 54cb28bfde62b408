/*
 * Sends key events to the X server over a connection of its own, separate from the game window's.
 * Open is the only way to get an instance: it checks that the libraries, a display and the test
 * extension are present, and otherwise returns null with a reason. Every press and release then
 * goes through Send, and Dispose closes the connection.
 */
using System.Runtime.InteropServices;

namespace Tapforge.Window.Tests;

/// <summary>Real key presses for window tests, through the X server's test extension, as a keyboard makes them.</summary>
internal sealed partial class XTestKeyboard : IDisposable
{
    /// <summary>
    /// These are X keysyms, not keycodes; Send translates them for the current keyboard layout.
    /// </summary>
    public const uint P = 0x0070;
    public const uint F11 = 0xFFC8;
    public const uint Return = 0xFF0D;
    public const uint AltLeft = 0xFFE9;

    /// <summary>
    /// Owned by this object; zero once disposed.
    /// </summary>
    private nint _display;

    private XTestKeyboard(nint display) => _display = display;

    /// <summary>Connects to the display of this process; null (with the reason) when X or its test extension is missing.</summary>
    public static XTestKeyboard? Open(out string reason)
    {
        // Native libraries load at the first call into them, so a missing one surfaces here as an
        // exception.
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
                // No instance will take over the connection, so it is closed here.
                XCloseDisplay(display);
                reason = "the X server has no XTEST extension";
                return null;
            }
            reason = "";
            return new XTestKeyboard(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 or libXtst is not installed (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Presses and releases the key of <paramref name="keysym"/>.</summary>
    public void Tap(uint keysym)
    {
        Down(keysym);
        Up(keysym);
    }

    /// <summary>
    /// Needs a matching Up, or the server keeps the key held. Used apart, the two allow
    /// combinations such as AltLeft held while Return is tapped.
    /// </summary>
    public void Down(uint keysym) => Send(keysym, true);

    public void Up(uint keysym) => Send(keysym, false);

    private void Send(uint keysym, bool press)
    {
        var code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, press ? 1 : 0, 0);
        // Waits until the server has processed the event; the 0 keeps events already queued on
        // this connection.
        XSync(_display, 0);
    }

    public void Dispose()
    {
        // Makes a second Dispose harmless, as closing the same connection twice is invalid.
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

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
