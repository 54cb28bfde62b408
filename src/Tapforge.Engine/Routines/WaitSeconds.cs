namespace Tapforge.Engine.Routines;

/// <summary>
/// Yielded by a routine: resume after this many game seconds (scaled by the time scale). Reusable:
/// the length is read when the routine yields it, so a routine that waits a different time at
/// each step can keep one and set <see cref="Seconds"/> before each yield.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
