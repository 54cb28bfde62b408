using System.Diagnostics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tapforge.BareWindow;

/// <summary>
/// The start-up peer: a bare raylib program that opens the window the game opens (720 x 1280,
/// resizable, 4x MSAA), draws FRAMES frames (default 1: a clear and a line of text in the
/// built-in font) and closes. Only raylib, nothing of the game. With TAPFORGE_STARTUP_TRACE set it
/// prints when its first frame was shown, as the game's trace does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;
        // As the game's start-up trace does: the time since the process started, once the first frame is shown.
        var trace = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TAPFORGE_STARTUP_TRACE"));
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint);
        InitWindow(720, 1280, "bare");
        if (!IsWindowReady()) return 3;
        for (var i = 0; i < frames && !WindowShouldClose(); i++)
        {
            BeginDrawing();
            ClearBackground(new Rl.Color(48, 77, 120, 255));
            DrawText("LEVEL 1", 300, 200, 40, Rl.Color.White);
            EndDrawing();
            if (i == 0 && trace) Console.Error.WriteLine("startup " + (DateTime.UtcNow - LaunchTime()).TotalMilliseconds.ToString("F1") + " ms: first frame shown");
        }
        CloseWindow();
        return 0;
    }

    /// <summary>As the game's trace takes it: the launch time the variable gives in Unix milliseconds, or the process's start.</summary>
    private static DateTime LaunchTime()
    {
        var value = Environment.GetEnvironmentVariable("TAPFORGE_STARTUP_TRACE");
        if (long.TryParse(value, out var ms) && ms > 1_000_000_000_000L) return DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
        return Process.GetCurrentProcess().StartTime.ToUniversalTime();
    }
}
