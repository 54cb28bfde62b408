namespace Tapforge.Engine.Routines;

/// <summary>Yielded by a routine: resume next frame (yielding null does the same).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();

    private WaitFrame() { }
}
