namespace Tapforge.Engine.Routines;

/// <summary>Yielded by a routine: resume after this many real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
