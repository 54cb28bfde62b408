using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapforge.Raylib;

/// <summary>
/// The mouse button and key events of the window, one by one, as the windowing layer reports them.
/// Raylib keeps only the state at the end of its event poll, so a press and a release that arrive
/// in the same poll (a short click, a touchpad tap) leave no trace in it. Its windowing layer
/// (GLFW, built into the Raylib library) does report every event through callbacks; this class
/// puts its own callbacks in front of Raylib's (which it still calls) and queues what they see.
/// <para>
/// The library exports only Raylib's own functions, so the GLFW callback setters are found by
/// name in the library's symbol table and reached from the address of an exported function.
/// When that is not possible (another platform, a stripped library) <see cref="Installed"/> stays
/// false and the poller falls back to reading the state once per frame.
/// </para>
/// </summary>
internal static unsafe class NativeInputEvents
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    private const int GlfwModAlt = 0x0004;
    private const int GlfwMouseButtonLeft = 0;
    private const int Capacity = 256;

    private static readonly Entry[] Queue = new Entry[Capacity];
    private static int _count;
    private static int _dropped;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _previousKey;
    private static nint _hookedWindow;

    /// <summary>True while the callbacks are in place for the open window.</summary>
    public static bool Installed => _hookedWindow != 0;

    /// <summary>Why the hook could not be installed (null when it was, or before trying).</summary>
    public static string? Problem { get; private set; }

    public static int Count => _count;

    /// <summary>Events lost because more than the queue holds came in one frame.</summary>
    public static int Dropped => _dropped;

    public static Entry At(int index) => Queue[index];

    /// <summary>Empties the queue (after the poller has read it).</summary>
    public static void Clear()
    {
        _count = 0;
        _dropped = 0;
    }

    /// <summary>Puts the callbacks on the open window; call right after it opens.</summary>
    public static bool Install()
    {
        Clear();
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            Problem = "the window has no handle";
            return false;
        }
        if (window == _hookedWindow) return true;
        if (!TryResolve(out var setMouse, out var setKey, out var problem))
        {
            Problem = problem;
            return false;
        }
        var mouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setMouse;
        var key = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setKey;
        _previousMouse = mouse(window, &OnMouseButton);
        _previousKey = key(window, &OnKey);
        _hookedWindow = window;
        Problem = null;
        return true;
    }

    /// <summary>Forgets the window (it is closing; its callbacks go with it).</summary>
    public static void Uninstall()
    {
        _hookedWindow = 0;
        _previousMouse = null;
        _previousKey = null;
        Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_previousMouse != null) _previousMouse(window, button, action, mods);
        if (button != GlfwMouseButtonLeft || (action != GlfwPress && action != GlfwRelease)) return;
        // Raylib's cursor callback has already run for every move before this button event.
        Add(new Entry(action == GlfwPress ? EntryKind.PointerDown : EntryKind.PointerUp, Raylib_cs.Raylib.GetMousePosition(), 0));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_previousKey != null) _previousKey(window, key, scancode, action, mods);
        // Repeats (held keys) say nothing new.
        if (action != GlfwPress && action != GlfwRelease) return;
        Add(new Entry(action == GlfwPress ? EntryKind.KeyDown : EntryKind.KeyUp, default, key, (mods & GlfwModAlt) != 0));
    }

    private static void Add(Entry e)
    {
        if (_count >= Capacity)
        {
            _dropped++;
            return;
        }
        Queue[_count++] = e;
    }

    /// <summary>Finds glfwSetMouseButtonCallback and glfwSetKeyCallback in the loaded Raylib library.</summary>
    private static bool TryResolve(out nint setMouse, out nint setKey, out string problem)
    {
        setMouse = setKey = 0;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only looked up on Linux";
            return false;
        }
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null)
        {
            problem = "libraylib.so is not among the loaded libraries";
            return false;
        }
        byte[] image;
        try
        {
            image = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot read " + path + ": " + e.Message;
            return false;
        }
        var wanted = new[] { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback" };
        var values = ElfSymbols.FindFunctions(image, wanted);
        if (values == null || values[0] == 0 || values[1] == 0 || values[2] == 0)
        {
            problem = "the GLFW callback setters are not in the symbol table of " + path;
            return false;
        }
        if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow))
        {
            problem = "cannot reach InitWindow in " + path;
            return false;
        }
        var load = initWindow - (nint)values[0];
        setMouse = load + (nint)values[1];
        setKey = load + (nint)values[2];
        problem = "";
        return true;
    }

    private static string? LoadedLibraryPath(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash < 0) continue;
                var file = line[slash..];
                if (Path.GetFileName(file).StartsWith(name, StringComparison.Ordinal)) return file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    internal enum EntryKind : byte
    {
        PointerDown,
        PointerUp,
        KeyDown,
        KeyUp,
    }

    /// <summary>One queued event: a left-button press or release where the cursor was, or a key (its Raylib key code, and whether Alt was held).</summary>
    internal readonly record struct Entry(EntryKind Kind, Vector2 Position, int Key, bool Alt = false);
}
