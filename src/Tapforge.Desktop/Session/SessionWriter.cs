using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;

namespace Tapforge.Desktop.Session;

/// <summary>
/// Writes a session as it runs (see <see cref="SessionFormat"/>): the header when it is created,
/// then, at the end of every frame, that frame's input events, and the end line at
/// <see cref="Finish"/>. It listens at its world's frame end (<see cref="WorldHost.FrameEnded"/>,
/// after the world has written the frame's settings), so it sees exactly what the game saw,
/// whoever fed it (the window, the built-in player, a test).
/// </summary>
public sealed class SessionWriter : IDisposable
{
    private readonly StreamWriter _out;
    private readonly World _world;
    private readonly Action<IReadOnlyList<InputEvent>> _onFrame;
    private readonly char[] _number = new char[32];
    private Vector2 _screen;
    private long _frame;
    private bool _finished;
    private bool _detached;

    private SessionWriter(StreamWriter output, World world)
    {
        _out = output;
        _world = world;
        _screen = world.Host.ScreenSize;
        _onFrame = OnFrameEnded;
        world.Host.FrameEnded += _onFrame;
    }

    /// <summary>Path of the file being written.</summary>
    public string Path { get; private init; } = "";

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frame;

    /// <summary>Why writing stopped, or null while all went well.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Creates (or replaces) the file and writes the header: the scene, the seed, the screen size
    /// of <paramref name="world"/>, and the settings as the store holds them now (the level and
    /// counters named on their own).
    /// Returns null and sets <paramref name="error"/> when the file cannot be written.
    /// </summary>
    public static SessionWriter? Create(string path, World world, string scene, int seed, bool headless, bool autoplay, int levels, out string? error)
    {
        error = null;
        StreamWriter output;
        try
        {
            output = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "--record: cannot write \"" + path + "\": " + e.Message;
            return null;
        }
        var screen = world.Host.ScreenSize;
        var writer = new SessionWriter(output, world) { Path = path };
        writer.WriteLine(Header(scene, seed, screen, headless, autoplay, levels));
        if (writer.Error != null)
        {
            error = writer.Error;
            writer.Dispose();
            return null;
        }
        return writer;
    }

    private static string Header(string scene, int seed, Vector2 screen, bool headless, bool autoplay, int levels)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", SessionFormat.Name);
            w.WriteNumber("version", SessionFormat.Version);
            w.WriteString("scene", scene);
            w.WriteNumber("seed", seed);
            w.WriteStartObject("screen");
            w.WriteNumber("w", (int)screen.X);
            w.WriteNumber("h", (int)screen.Y);
            w.WriteEndObject();
            w.WriteNumber("level", SettingsStore.GetInt("Level", 1));
            w.WriteNumber("playTimesCount", SettingsStore.GetInt("playTimesCount", 0));
            w.WriteNumber("loseTimesCount", SettingsStore.GetInt("loseTimesCount", 0));
            w.WritePropertyName("settings");
            SettingsStore.WriteJson(w);
            w.WriteBoolean("headless", headless);
            w.WriteBoolean("autoplay", autoplay);
            w.WriteNumber("levels", levels);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the end line (frame count and, when there is one, the exit summary) and closes the file.</summary>
    public void Finish(string? summary)
    {
        if (_finished) return;
        _finished = true;
        Detach();
        if (Error == null)
        {
            var line = "{\"f\":" + _frame.ToString(CultureInfo.InvariantCulture) + ",\"e\":\"end\"" + (summary != null ? ",\"summary\":" + summary : "") + "}";
            WriteLine(line);
        }
        Close();
    }

    public void Dispose()
    {
        Detach();
        Close();
    }

    private void Detach()
    {
        if (_detached) return;
        _detached = true;
        _world.Host.FrameEnded -= _onFrame;
    }

    private void Close()
    {
        try
        {
            _out.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    // Runs at the end of every frame: kept free of allocation (numbers are formatted into one buffer).
    private void OnFrameEnded(IReadOnlyList<InputEvent> events)
    {
        if (_detached) return;
        var frame = _frame++;
        if (Error != null) return;
        var wrote = false;
        try
        {
            var screen = _world.Host.ScreenSize;
            if (screen != _screen)
            {
                _screen = screen;
                Start(frame, SessionEventKind.Screen);
                _out.Write(",\"w\":");
                Number((int)screen.X);
                _out.Write(",\"h\":");
                Number((int)screen.Y);
                _out.Write("}\n");
                wrote = true;
            }
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Start(frame, SessionFormat.FromInput(e.Kind));
                if (e.IsPointer)
                {
                    _out.Write(",\"x\":");
                    Number(e.Position.X);
                    _out.Write(",\"y\":");
                    Number(e.Position.Y);
                }
                else
                {
                    _out.Write(",\"key\":\"");
                    _out.Write(SessionFormat.NameOf(e.Key));
                    _out.Write('"');
                }
                _out.Write("}\n");
                wrote = true;
            }
            // A session cut short (the game killed) keeps everything up to its last input.
            if (wrote) _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Start(long frame, SessionEventKind kind)
    {
        _out.Write("{\"f\":");
        Number(frame);
        _out.Write(",\"e\":\"");
        _out.Write(SessionFormat.NameOf(kind));
        _out.Write('"');
    }

    private void Number(long value)
    {
        value.TryFormat(_number, out var n, default, CultureInfo.InvariantCulture);
        _out.Write(_number, 0, n);
    }

    private void Number(float value)
    {
        // Shortest text that reads back as the same float: a replay feeds the very same positions.
        value.TryFormat(_number, out var n, "R", CultureInfo.InvariantCulture);
        _out.Write(_number, 0, n);
    }

    private void WriteLine(string line)
    {
        try
        {
            _out.Write(line);
            _out.Write('\n');
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        if (Error != null) return;
        Error = "--record: writing \"" + Path + "\" failed: " + e.Message;
        Log.Error(Error);
    }
}
