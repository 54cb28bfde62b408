namespace Tapforge.Engine.Animation;

/// <summary>What a layer is playing: a state's name, tag and how far it has played.</summary>
public readonly struct StateInfo
{
    internal StateInfo(MotionState? state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    public MotionState? State { get; }

    public string Name => State?.Name ?? "";

    public string Tag => State?.Tag ?? "";

    /// <summary>Loops played: 0 at the start, 1 at the end of the first pass; keeps growing past 1 (looping or not).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass takes at the current speed.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop => State?.Loop ?? false;

    /// <summary>True for the state's name, also when written with a layer prefix ("Base Layer.Hit").</summary>
    public bool IsName(string name)
    {
        if (State == null || name == null) return false;
        var own = State.Name;
        if (string.Equals(own, name, StringComparison.Ordinal)) return true;
        return name.Length > own.Length && name[name.Length - own.Length - 1] == '.' && name.EndsWith(own, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => State != null && string.Equals(State.Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name + " @" + NormalizedTime.ToString("0.###");
}
