/*
 * Records log lines for tests by subscribing to the static Log.Written event from construction
 * until Dispose. Lines can arrive from other threads, so both the writer and the Lines getter lock
 * the list. Count and Has search a snapshot, so wrap an instance in a using statement and query it
 * before it is disposed.
 */
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Tests.Platform;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            // Returns a copy, so callers can loop over it without holding the lock while new lines
            // arrive.
            lock (_lines) return _lines.ToArray();
        }
    }

    /// <summary>Lines of <paramref name="level"/> containing <paramref name="part"/> (tests in other collections log too).</summary>
    public int Count(LogLevel level, string part)
    {
        var n = 0;
        foreach (var line in Lines)
        {
            if (line.Level == level && line.Message.Contains(part, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public bool Has(LogLevel level, string part)
    {
        foreach (var line in Lines)
        {
            if (line.Level == level && line.Message.Contains(part, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}
