namespace Tapforge.Engine.Routines;

/// <summary>A routine that runs an action after a delay, then again every interval, until stopped.</summary>
public static class RepeatingTimer
{
    public static IEnumerator<object?> Run(Action action, float delay, float interval)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        var wait = interval > 0f ? new WaitSeconds(interval) : null;
        while (true)
        {
            action();
            yield return wait;
        }
    }
}
