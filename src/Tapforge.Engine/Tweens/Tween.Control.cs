using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;

namespace Tapforge.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>Stops the tween where it is, without OnComplete; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            CompleteNow();
            return;
        }
        _killed = true;
        KillChildren();
        Fire(_onKill);
    }

    /// <summary>Jumps to the end (the end of the current cycle for an endless tween) and calls OnComplete.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        CompleteNow();
    }

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Back to the start value, delay included, and playing.</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            Log.Warning("Restart: the tween has already ended.");
            return;
        }
        if (Parent != null)
        {
            Log.Warning("Restart: a tween inside a sequence plays with its sequence.");
            return;
        }
        Rewind();
        _paused = false;
    }

    /// <summary>A routine wait that ends when the tween completes or is killed.</summary>
    public WaitUntil WaitForEnd() => new(() => !IsActive);
}
