using System.Diagnostics;
using System.Runtime;

namespace Tapforge.Engine.Core;

/// <summary>
/// Where the time before the first frame goes: with the environment variable
/// TAPFORGE_STARTUP_TRACE set, each <see cref="Mark"/> writes one line to standard error with the
/// time since the process started, the methods the JIT has compiled so far and the time it spent
/// on them. Without the variable a mark costs one read of a static flag.
/// </summary>
public static class StartupTrace
{
    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TAPFORGE_STARTUP_TRACE"));
    private static DateTime _processStart;
    private static bool _firstFrame;

    public static bool Enabled => On;

    public static void Mark(string what)
    {
        if (!On) return;
        if (_processStart == default) _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var ms = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        Console.Error.WriteLine("startup " + ms.ToString("F1") + " ms: " + what + " (jit " + JitInfo.GetCompiledMethodCount() + " methods, "
                                + JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F1") + " ms)");
    }

    /// <summary>Marks the end of the first frame once; later calls do nothing.</summary>
    public static void FirstFrame(string what)
    {
        if (!On || _firstFrame) return;
        _firstFrame = true;
        Mark(what);
    }
}
