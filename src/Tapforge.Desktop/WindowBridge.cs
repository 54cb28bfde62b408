namespace Tapforge.Desktop;

/// <summary>Hands a windowed run to the Raylib backend.</summary>
internal static class WindowBridge
{
    public static int Run(WindowRun run)
    {
        Console.Error.WriteLine("The window backend is not built yet: run with --headless.");
        return 3;
    }
}
