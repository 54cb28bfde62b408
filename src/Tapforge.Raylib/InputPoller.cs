using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using static Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Tapforge.Raylib;

/// <summary>Copies the window's size into the world's host and its mouse and keyboard into the engine's <see cref="InputState"/>, once per frame.</summary>
internal static class InputPoller
{
    // Built once: the pairs the game can read, in the engine's key order.
    private static readonly (Key Key, RlKey Native)[] KeyMap = BuildKeyMap();

    /// <summary>Feeds screen size, keys and (unless scripted) the pointer; the mouse's left button is the finger.</summary>
    public static void Poll(World world, bool scriptedPointer)
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        if (w > 0 && h > 0) world.Host.ScreenSize = new Vector2(w, h);
        if (!scriptedPointer)
        {
            var held = Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
            if (GetTouchPointCount() > 0)
            {
                InputState.SetPointer(true, GetTouchPosition(0));
            }
            else
            {
                InputState.SetPointer(held, GetMousePosition());
            }
        }
        for (var i = 0; i < KeyMap.Length; i++)
        {
            InputState.SetKey(KeyMap[i].Key, IsKeyDown(KeyMap[i].Native));
        }
    }

    internal static RlKey ToNative(Key key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Key == key) return KeyMap[i].Native;
        }
        return RlKey.Null;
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
        return list.ToArray();
    }
}
