using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tapforge.BareWindow;

/// <summary>
/// The start-up peer: a bare raylib program that opens the window the game opens (720 x 1280,
/// resizable, 4x MSAA), draws FRAMES frames (default 1: a clear and a line of text in the
/// built-in font) and closes. Only raylib, nothing of the game.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;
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
        }
        CloseWindow();
        return 0;
    }
}
