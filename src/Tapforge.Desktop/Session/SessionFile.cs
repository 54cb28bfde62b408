using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;

namespace Tapforge.Desktop.Session;

/// <summary>
/// A recorded session, read and checked whole before anything runs (see <see cref="SessionFormat"/>),
/// and fed back frame by frame through the same input model the recording listened to.
/// </summary>
public sealed class SessionFile
{
    /// <summary>
    /// Longest line read, in characters. The header, the longest line, holds the settings file,
    /// a few kilobytes; an event line is under a hundred characters.
    /// </summary>
    public const int MaxLineLength = 16 * 1024 * 1024;

    private readonly List<SessionEvent> _events = new();
    private int _next;

    private SessionFile()
    {
    }

    public string Scene { get; private set; } = "";

    public int Seed { get; private set; }

    /// <summary>Screen size when the session started.</summary>
    public Vector2 Screen { get; private set; }

    /// <summary>The settings file the session started from (its JSON text), or null when the header has none.</summary>
    public string? SettingsJson { get; private set; }

    /// <summary>Level and counters at the start, when the header names them.</summary>
    public int? Level { get; private set; }

    public int? PlayTimesCount { get; private set; }

    public int? LoseTimesCount { get; private set; }

    /// <summary>Frames the session ran.</summary>
    public long Frames { get; private set; }

    /// <summary>The recording's exit summary (JSON text), or null when it ended without one.</summary>
    public string? Summary { get; private set; }

    public IReadOnlyList<SessionEvent> Events => _events;

    /// <summary>
    /// Reads and checks the whole file. On a problem returns null and sets <paramref name="error"/>
    /// to a message that names the file, the line and what is wrong with it.
    /// </summary>
    public static SessionFile? Read(string path, out string? error)
    {
        error = null;
        var file = new SessionFile();
        try
        {
            if (Directory.Exists(path))
            {
                error = Problem(path, 0, "is a folder, not a session file");
                return null;
            }
            if (!File.Exists(path))
            {
                error = Problem(path, 0, "does not exist");
                return null;
            }
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            var text = new StringBuilder();
            var number = 0;
            var ended = false;
            var header = false;
            var lastFrame = 0L;
            while (ReadLine(reader, text, out var tooLong))
            {
                number++;
                if (tooLong) return Fail(out error, path, number, "is longer than " + MaxLineLength.ToString(CultureInfo.InvariantCulture) + " characters (not a session file)");
                var line = text.ToString();
                if (string.IsNullOrWhiteSpace(line)) continue;
                if (ended) return Fail(out error, path, number, "comes after the end line");
                string? problem;
                using (var doc = Parse(line, out problem))
                {
                    if (doc == null) return Fail(out error, path, number, problem!);
                    var root = doc.RootElement;
                    if (!header)
                    {
                        problem = file.ReadHeader(root);
                        if (problem != null) return Fail(out error, path, number, problem);
                        header = true;
                        continue;
                    }
                    problem = file.ReadEvent(root, ref lastFrame, ref ended);
                    if (problem != null) return Fail(out error, path, number, problem);
                }
            }
            if (!header) return Fail(out error, path, 0, "is empty (no session header)");
            if (!ended) return Fail(out error, path, number, "is the last line, and the end line never came: the recording was cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Problem(path, 0, "cannot be read: " + e.Message);
            return null;
        }
        return file;
    }

    /// <summary>Feeds the events recorded for <paramref name="frame"/> to <paramref name="world"/>'s input and screen (call once per frame, in order, before the frame runs).</summary>
    public void Feed(World world, long frame)
    {
        var input = world.Input;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case SessionEventKind.Screen:
                    world.Host.ScreenSize = e.Value;
                    break;
                case SessionEventKind.PointerDown:
                    input.PressPointer(e.Value);
                    break;
                case SessionEventKind.PointerMove:
                    input.MovePointer(e.Value);
                    break;
                case SessionEventKind.PointerUp:
                    input.ReleasePointer(e.Value);
                    break;
                case SessionEventKind.KeyDown:
                    input.SetKey(e.Key, true);
                    break;
                default:
                    input.SetKey(e.Key, false);
                    break;
            }
        }
    }

    private string? ReadHeader(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
            || format.GetString() != SessionFormat.Name)
            return "is not a session header (it needs \"format\":\"" + SessionFormat.Name + "\")";
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32Safe(out var v))
            return "has no format version";
        if (v != SessionFormat.Version)
            return "is a session of format version " + v.ToString(CultureInfo.InvariantCulture) + ", which this build does not know (it reads version " + SessionFormat.Version + ")";
        if (!root.TryGetProperty("scene", out var scene) || scene.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(scene.GetString()))
            return "has no scene";
        Scene = scene.GetString()!;
        if (!root.TryGetProperty("seed", out var seed) || !seed.TryGetInt32Safe(out var s)) return "has no whole-number seed";
        Seed = s;
        if (!root.TryGetProperty("screen", out var screen) || !TrySize(screen, out var size)) return "has no screen size (\"screen\":{\"w\":..,\"h\":..})";
        Screen = size;
        if (root.TryGetProperty("settings", out var settings))
        {
            if (settings.ValueKind != JsonValueKind.Object) return "has settings that are not an object";
            SettingsJson = settings.GetRawText();
        }
        string? problem = null;
        Level = OptionalInt(root, "level", ref problem);
        PlayTimesCount = OptionalInt(root, "playTimesCount", ref problem);
        LoseTimesCount = OptionalInt(root, "loseTimesCount", ref problem);
        return problem;
    }

    private string? ReadEvent(JsonElement root, ref long lastFrame, ref bool ended)
    {
        if (root.ValueKind != JsonValueKind.Object) return "is not an event (a JSON object)";
        if (!root.TryGetProperty("f", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out var frame) || frame < 0)
            return "has no frame number (\"f\", a whole number from 0)";
        if (frame < lastFrame)
            return "is out of order: frame " + frame.ToString(CultureInfo.InvariantCulture) + " after frame " + lastFrame.ToString(CultureInfo.InvariantCulture);
        if (!root.TryGetProperty("e", out var e) || e.ValueKind != JsonValueKind.String) return "has no event name (\"e\")";
        var name = e.GetString();
        if (name == "end")
        {
            if (frame == 0) return "ends the session before its first frame: there is nothing to replay";
            // Events belong to frames 0 .. frames-1; the end line's frame is the count.
            if (_events.Count > 0 && frame <= _events[^1].Frame)
                return "ends the session at frame " + frame.ToString(CultureInfo.InvariantCulture) + ", but an event was recorded at frame " + _events[^1].Frame.ToString(CultureInfo.InvariantCulture);
            if (root.TryGetProperty("summary", out var summary))
            {
                if (summary.ValueKind != JsonValueKind.Object) return "has a summary that is not an object";
                var problem = Contradiction(summary, frame);
                if (problem != null) return problem;
                Summary = summary.GetRawText();
            }
            Frames = frame;
            ended = true;
            return null;
        }
        if (!SessionFormat.TryParseKind(name, out var kind)) return "has an unknown event \"" + name + "\"";
        lastFrame = frame;
        switch (kind)
        {
            case SessionEventKind.Screen:
                if (!TrySize(root, out var size)) return "is a screen event without a size (\"w\" and \"h\", whole numbers from 1)";
                _events.Add(new SessionEvent(frame, kind, size));
                return null;
            case SessionEventKind.KeyDown:
            case SessionEventKind.KeyUp:
                if (!root.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String) return "is a key event without a key";
                if (!SessionFormat.TryParseKey(key.GetString(), out var k)) return "has an unknown key \"" + key.GetString() + "\"";
                _events.Add(new SessionEvent(frame, kind, default, k));
                return null;
            default:
                if (!TryFloat(root, "x", out var x) || !TryFloat(root, "y", out var y)) return "is a pointer event without a position (\"x\" and \"y\", finite numbers)";
                _events.Add(new SessionEvent(frame, kind, new Vector2(x, y)));
                return null;
        }
    }

    /// <summary>
    /// What the end line's summary says against the rest of the file, or null. It repeats the frame
    /// count and the scene; a file edited in one place and not the other cannot be trusted for
    /// either, and the end line's count, which the replay runs to, could be anything.
    /// </summary>
    private string? Contradiction(JsonElement summary, long frame)
    {
        if (summary.TryGetProperty("frames", out var frames))
        {
            if (frames.ValueKind != JsonValueKind.Number || !frames.TryGetInt64(out var n))
                return "has a summary whose \"frames\" is not a whole number";
            if (n != frame)
                return "ends the session at frame " + frame.ToString(CultureInfo.InvariantCulture) + ", but its summary says the session ran "
                       + n.ToString(CultureInfo.InvariantCulture) + " frames";
        }
        if (summary.TryGetProperty("scene", out var scene) && (scene.ValueKind != JsonValueKind.String || scene.GetString() != Scene))
            return "has a summary of the scene " + scene.GetRawText() + ", but the header's scene is \"" + Scene + "\"";
        return null;
    }

    /// <summary>
    /// The next line into <paramref name="line"/> (without its line break); false at the end of the
    /// file. A line longer than <see cref="MaxLineLength"/> is not read on: a file without line
    /// breaks (a large binary file named by mistake) would otherwise be held whole in memory.
    /// </summary>
    private static bool ReadLine(StreamReader reader, StringBuilder line, out bool tooLong)
    {
        line.Clear();
        tooLong = false;
        var any = false;
        int c;
        while ((c = reader.Read()) >= 0)
        {
            any = true;
            if (c == '\n') break;
            if (line.Length >= MaxLineLength)
            {
                tooLong = true;
                return true;
            }
            line.Append((char)c);
        }
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return any;
    }

    private static JsonDocument? Parse(string line, out string? problem)
    {
        problem = null;
        try
        {
            return JsonDocument.Parse(line);
        }
        catch (JsonException)
        {
            problem = "is not JSON (truncated, or not a session file)";
            return null;
        }
    }

    private static int? OptionalInt(JsonElement root, string name, ref string? problem)
    {
        if (!root.TryGetProperty(name, out var value)) return null;
        if (value.TryGetInt32Safe(out var n)) return n;
        problem ??= "has a \"" + name + "\" that is not a whole number";
        return null;
    }

    private static bool TrySize(JsonElement o, out Vector2 size)
    {
        size = default;
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("w", out var w) || !o.TryGetProperty("h", out var h)) return false;
        if (!w.TryGetInt32Safe(out var wi) || !h.TryGetInt32Safe(out var hi) || wi < 1 || hi < 1 || wi > 65535 || hi > 65535) return false;
        size = new Vector2(wi, hi);
        return true;
    }

    private static bool TryFloat(JsonElement o, string name, out float value)
    {
        value = 0f;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value) && float.IsFinite(value);
    }

    private static SessionFile? Fail(out string? error, string path, int line, string problem)
    {
        error = Problem(path, line, problem);
        return null;
    }

    private static string Problem(string path, int line, string problem) =>
        "--replay: \"" + path + "\"" + (line > 0 ? " line " + line.ToString(CultureInfo.InvariantCulture) : "") + " " + problem + ".";
}
