using System.Diagnostics;
using System.Runtime;

namespace Tapforge.Engine.Core;

/// <summary>
/// Where the time before the first frame goes: with the environment variable
/// TAPFORGE_STARTUP_TRACE set, each <see cref="Mark"/> writes one line to standard error with the
/// time since the process started, the methods the JIT has compiled so far and the time it spent
/// on them. The process's start time as the system keeps it is only good to a clock tick (10 ms);
/// a variable holding the launch time in Unix milliseconds (<c>TAPFORGE_STARTUP_TRACE=$(date +%s%3N)</c>)
/// is the start instead, to the millisecond. Without the variable a mark costs one read of a static flag.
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
        if (_processStart == default) _processStart = LaunchTime();
        var ms = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        Console.Error.WriteLine("startup " + ms.ToString("F1") + " ms: " + what + " (jit " + JitInfo.GetCompiledMethodCount() + " methods, "
                                + JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F1") + " ms)");
    }

    /// <summary>The launch time the variable gives in Unix milliseconds, or the process's own start time.</summary>
    public static DateTime LaunchTime()
    {
        var value = Environment.GetEnvironmentVariable("TAPFORGE_STARTUP_TRACE");
        if (long.TryParse(value, out var ms) && ms > 1_000_000_000_000L) return DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
        return Process.GetCurrentProcess().StartTime.ToUniversalTime();
    }

    /// <summary>Marks the end of the first frame once; later calls do nothing.</summary>
    public static void FirstFrame(string what)
    {
        if (!On || _firstFrame) return;
        _firstFrame = true;
        Mark(what);
    }
}
