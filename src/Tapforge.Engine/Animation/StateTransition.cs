using Tapforge.Engine.Core;

namespace Tapforge.Engine.Animation;

/// <summary>
/// A way out of a state (or of any state) into <see cref="Destination"/>. It is taken when all
/// its conditions hold and, with an exit time, once the state has played that far. Triggers it
/// tests are consumed when it is taken. A transition with neither conditions nor an exit time is
/// never taken. Built fluently: <c>idle.AddTransition(attack).When("Attack").Over(0.1f)</c>.
/// </summary>
public sealed class StateTransition
{
    private readonly List<TransitionCondition> _conditions = new();

    internal StateTransition(MotionState destination)
    {
        Destination = destination;
    }

    public MotionState Destination { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Length of the cross-fade; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>True: <see cref="Duration"/> is seconds; false: a fraction of the source state's length.</summary>
    public bool DurationInSeconds { get; set; } = true;

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    public StateTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        if (string.IsNullOrEmpty(parameter))
        {
            Log.Warning("Transition to " + Destination.Name + ": condition without a parameter ignored.");
            return this;
        }
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public StateTransition WithExitTime(float normalizedExitTime)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedExitTime) && normalizedExitTime >= 0f ? normalizedExitTime : 1f;
        return this;
    }

    /// <summary>Sets the cross-fade length, in seconds or as a fraction of the source state.</summary>
    public StateTransition Over(float duration, bool inSeconds = true)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        DurationInSeconds = inSeconds;
        return this;
    }

    public StateTransition StartingAt(float normalizedOffset)
    {
        Offset = float.IsFinite(normalizedOffset) && normalizedOffset >= 0f ? normalizedOffset : 0f;
        return this;
    }

    public StateTransition NotToSelf()
    {
        CanTransitionToSelf = false;
        return this;
    }
}
