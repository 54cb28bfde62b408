using System.Globalization;
using Tapforge.Engine.Input;

namespace Tapforge.Desktop.Session;

/// <summary>
/// The session file: JSON lines. The first is the header, then one line per input event with its
/// frame, then an end line with the frame count and the exit summary:
/// <code>
/// {"format":"tapforge-session","version":1,"scene":"brawler","seed":7,"screen":{"w":720,"h":1280},"level":1,"playTimesCount":0,"loseTimesCount":0,"settings":{...},...}
/// {"f":0,"e":"down","x":360,"y":640}
/// {"f":1,"e":"up","x":360,"y":640}
/// {"f":3,"e":"key_down","key":"Space"}
/// {"f":120,"e":"end","summary":{...}}
/// </code>
/// "screen" lines ({"f":0,"e":"screen","w":800,"h":1422}) say the screen took a new size. A key
/// is written by its name, or by its number when it has none (the input model takes any key
/// value up to <see cref="InputState.KeyCount"/>), so every key a game can be fed is replayed.
/// </summary>
public static class SessionFormat
{
    public const string Name = "tapforge-session";

    public const int Version = 1;

    // Index: the key's value; the names of the keys the input model can report.
    private static readonly string[] KeyNames = BuildKeyNames();
    private static readonly Dictionary<string, Key> KeysByName = BuildKeys();

    /// <summary>The line name of an event kind.</summary>
    public static string NameOf(SessionEventKind kind) => kind switch
    {
        SessionEventKind.Screen => "screen",
        SessionEventKind.PointerDown => "down",
        SessionEventKind.PointerMove => "move",
        SessionEventKind.PointerUp => "up",
        SessionEventKind.KeyDown => "key_down",
        _ => "key_up",
    };

    public static bool TryParseKind(string? name, out SessionEventKind kind)
    {
        switch (name)
        {
            case "screen": kind = SessionEventKind.Screen; return true;
            case "down": kind = SessionEventKind.PointerDown; return true;
            case "move": kind = SessionEventKind.PointerMove; return true;
            case "up": kind = SessionEventKind.PointerUp; return true;
            case "key_down": kind = SessionEventKind.KeyDown; return true;
            case "key_up": kind = SessionEventKind.KeyUp; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>
    /// The name a key is written by ("Space", "A", "F1"; "100" for a key value without a name).
    /// The same string every time, so writing a frame's keys allocates nothing.
    /// </summary>
    public static string NameOf(Key key)
    {
        var k = (int)key;
        // Out of the model's range: never fed to a game, so never written; named only for a message.
        return k > 0 && k < KeyNames.Length ? KeyNames[k] : k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A key by the name <see cref="NameOf(Key)"/> writes for it.</summary>
    public static bool TryParseKey(string? name, out Key key)
    {
        key = Key.None;
        return name != null && KeysByName.TryGetValue(name, out key);
    }

    public static SessionEventKind FromInput(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerDown => SessionEventKind.PointerDown,
        InputEventKind.PointerMove => SessionEventKind.PointerMove,
        InputEventKind.PointerUp => SessionEventKind.PointerUp,
        InputEventKind.KeyDown => SessionEventKind.KeyDown,
        _ => SessionEventKind.KeyUp,
    };

    private static string[] BuildKeyNames()
    {
        var names = new string[InputState.KeyCount];
        for (var k = 1; k < names.Length; k++) names[k] = k.ToString(CultureInfo.InvariantCulture);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && (int)key < names.Length) names[(int)key] = key.ToString();
        }
        return names;
    }

    private static Dictionary<string, Key> BuildKeys()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (var k = 1; k < KeyNames.Length; k++) map[KeyNames[k]] = (Key)k;
        return map;
    }
}
