namespace Tapforge.Engine.Routines;

/// <summary>Yielded by a routine: resume after this many game seconds (scaled by the time scale). Reusable.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
