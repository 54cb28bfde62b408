namespace Tapforge.Engine.Animation;

/// <summary>A state of a controller: a clip played at a speed, with a name, a tag and its transitions.</summary>
public sealed class MotionState
{
    private readonly List<StateTransition> _transitions = new();

    internal MotionState(string name, AnimationClip? clip, string tag, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Tag = tag;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    public string Tag { get; set; }

    /// <summary>The clip; a state without one holds the pose and lasts one second per loop.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed of this state (1 = the clip's own pace).</summary>
    public float Speed { get; set; }

    public IReadOnlyList<StateTransition> Transitions => _transitions;

    internal int Index { get; }

    internal float Length => Clip?.Length ?? 1f;

    internal bool Loop => Clip?.Loop ?? true;

    public StateTransition AddTransition(MotionState destination)
    {
        var t = new StateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
