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
/// "screen" lines ({"f":0,"e":"screen","w":800,"h":1422}) say the screen took a new size.
/// </summary>
public static class SessionFormat
{
    public const string Name = "tapforge-session";

    public const int Version = 1;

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

    /// <summary>A key by its name as written in the file ("Space", "A", "F1").</summary>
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

    private static Dictionary<string, Key> BuildKeys()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None) map[key.ToString()] = key;
        }
        return map;
    }
}
