using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using static Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Tapforge.Raylib;

/// <summary>
/// Hands the window's size to the world's host and its mouse and keyboard to the world's input
/// (<see cref="World.Input"/>) once per frame, as events: every press and release the window reported since the last frame, in order and where
/// it happened (see <see cref="NativeInputEvents"/>), then where the cursor is now.
/// </summary>
internal static class InputPoller
{
    // Built once: the pairs the game can read, in the engine's key order.
    private static readonly (Key Key, RlKey Native)[] KeyMap = BuildKeyMap();
    private static bool _warned;
    private static bool _focused;

    /// <summary>Puts the event hook on a window that just opened; without it, input is read as state once per frame.</summary>
    public static void Attach()
    {
        _focused = false;
        FullscreenAsked = false;
        if (NativeInputEvents.Install() || _warned) return;
        _warned = true;
        Log.Warning("Input is read once per frame (" + NativeInputEvents.Problem + "): a click shorter than a frame may be missed.");
    }

    public static void Detach() => NativeInputEvents.Uninstall();

    /// <summary>
    /// F11, or Enter with Alt held, went down since the last poll: the window switches to
    /// fullscreen or back. Read from the window's own events, so a press shorter than a frame
    /// counts, and whoever drives the game's keys; the host clears it.
    /// </summary>
    public static bool FullscreenAsked { get; set; }

    /// <summary>
    /// Feeds screen size, keys and the pointer (the mouse's left button is the finger). With
    /// <paramref name="scriptedPointer"/> or <paramref name="scriptedKeys"/> the caller feeds that part itself.
    /// </summary>
    public static void Poll(World world, bool scriptedPointer, bool scriptedKeys = false)
    {
        var input = world.Input;
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        if (w > 0 && h > 0) world.Host.ScreenSize = new Vector2(w, h);
        if (NativeInputEvents.Installed)
        {
            if (NativeInputEvents.Dropped > 0) Log.Warning(NativeInputEvents.Dropped + " input events in one frame were more than the queue holds; the last ones were dropped.");
            for (var i = 0; i < NativeInputEvents.Count; i++)
            {
                var e = NativeInputEvents.At(i);
                if (e.Kind == NativeInputEvents.EntryKind.KeyDown && (e.Key == (int)RlKey.F11 || (e.Key == (int)RlKey.Enter && e.Alt))) FullscreenAsked = true;
                switch (e.Kind)
                {
                    case NativeInputEvents.EntryKind.PointerDown when !scriptedPointer:
                        input.PressPointer(e.Position);
                        break;
                    case NativeInputEvents.EntryKind.PointerUp when !scriptedPointer:
                        input.ReleasePointer(e.Position);
                        break;
                    case NativeInputEvents.EntryKind.KeyDown when !scriptedKeys:
                    case NativeInputEvents.EntryKind.KeyUp when !scriptedKeys:
                        var key = ToEngine(e.Key);
                        if (key != Key.None) input.SetKey(key, e.Kind == NativeInputEvents.EntryKind.KeyDown);
                        break;
                }
            }
            NativeInputEvents.Clear();
        }
        else if (IsKeyPressed(RlKey.F11) || (IsKeyPressed(RlKey.Enter) && AltHeld()))
        {
            FullscreenAsked = true;
        }
        if (!scriptedPointer)
        {
            // The events said where the finger went down and up; the level settles what they cannot
            // (a press made before the hook, a release lost while another window had the mouse).
            var held = IsMouseButtonDown(Raylib_cs.MouseButton.Left);
            if (!NativeInputEvents.Installed && GetTouchPointCount() > 0) input.SetPointer(true, GetTouchPosition(0));
            else input.SetPointer(held, GetMousePosition());
        }
        if (!scriptedKeys)
        {
            for (var i = 0; i < KeyMap.Length; i++) input.SetKey(KeyMap[i].Key, IsKeyDown(KeyMap[i].Native));
            // Losing the focus reaches the game as a press of the Pause key: it pauses as a person
            // pressing it would, and a recording holds it like any key, so its replay pauses too.
            // A driver's run (the built-in player, a replay) has its keys from the driver alone.
            var focused = IsWindowFocused();
            if (_focused && !focused)
            {
                input.SetKey(Key.Pause, true);
                input.SetKey(Key.Pause, false);
            }
            _focused = focused;
        }
    }

    private static bool AltHeld() => IsKeyDown(RlKey.LeftAlt) || IsKeyDown(RlKey.RightAlt);

    /// <summary>
    /// Searches the table in order and gives RlKey.Null for a key that has no pair.
    /// </summary>
    internal static RlKey ToNative(Key key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Key == key) return KeyMap[i].Native;
        }
        return RlKey.Null;
    }

    private static Key ToEngine(int native)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if ((int)KeyMap[i].Native == native) return KeyMap[i].Key;
        }
        return Key.None;
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var list = new List<(Key, RlKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, RlKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, RlKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, RlKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, RlKey.Space));
        list.Add((Key.Enter, RlKey.Enter));
        list.Add((Key.Escape, RlKey.Escape));
        list.Add((Key.Backspace, RlKey.Backspace));
        list.Add((Key.Tab, RlKey.Tab));
        list.Add((Key.Left, RlKey.Left));
        list.Add((Key.Right, RlKey.Right));
        list.Add((Key.Up, RlKey.Up));
        list.Add((Key.Down, RlKey.Down));
        list.Add((Key.LeftShift, RlKey.LeftShift));
        list.Add((Key.RightShift, RlKey.RightShift));
        list.Add((Key.LeftControl, RlKey.LeftControl));
        list.Add((Key.RightControl, RlKey.RightControl));
        list.Add((Key.Pause, RlKey.Pause));
        return list.ToArray();
    }
}
