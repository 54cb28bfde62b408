/*
 * Marks the start of startup, then returns App.Run's result as the process exit code.
 */
using Tapforge.Engine.Core;

namespace Tapforge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        return App.Run(args, Console.Out, Console.Error, WindowBridge.Run, WindowBridge.Gallery);
    }
}
