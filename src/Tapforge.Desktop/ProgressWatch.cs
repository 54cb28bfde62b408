using Tapforge.Game.Flow;

namespace Tapforge.Desktop;

/// <summary>
/// Tells a stuck built-in player from a slow one: counts the frames since an attempt last
/// finished, and says stuck only when <see cref="Cap"/> of them pass without one.
/// </summary>
internal sealed class ProgressWatch
{
    private readonly bool _active;
    private int _attempts;
    private long _since;

    public ProgressWatch(bool active, long cap)
    {
        _active = active;
        Cap = cap;
        _attempts = RunStats.Attempts;
    }

    public long Cap { get; }

    public bool IsStuck { get; private set; }

    /// <summary>Called after each frame with the number of frames run so far.</summary>
    public bool Stuck(long frame)
    {
        if (!_active) return false;
        if (RunStats.Attempts != _attempts)
        {
            _attempts = RunStats.Attempts;
            _since = frame;
        }
        if (frame - _since >= Cap) IsStuck = true;
        return IsStuck;
    }
}
