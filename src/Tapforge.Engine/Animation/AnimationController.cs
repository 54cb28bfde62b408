using Tapforge.Engine.Core;

namespace Tapforge.Engine.Animation;

/// <summary>
/// A state machine asset built in code: parameters, states with clips, transitions between
/// states and from any state. One controller is shared by any number of <see cref="Animator"/>s,
/// each with its own parameter values and current state.
/// </summary>
public sealed class AnimationController
{
    private readonly List<MotionState> _states = new();
    private readonly List<AnimationParameter> _parameters = new();
    private readonly List<StateTransition> _anyState = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private MotionState? _defaultState;

    public AnimationController(string name = "controller")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<MotionState> States => _states;

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;

    public IReadOnlyList<StateTransition> AnyStateTransitions => _anyState;

    /// <summary>Grows with every state or parameter added; animators rebuild their runtime data then.</summary>
    public int Version { get; private set; }

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public MotionState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set => _defaultState = value;
    }

    public AnimationParameter AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f);

    public AnimationParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, defaultValue ? 1f : 0f);

    public AnimationParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterKind.Float, defaultValue);

    public AnimationParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, ParameterKind.Int, defaultValue);

    /// <summary>Adds a state; a second state of the same name is refused and the first one returned.</summary>
    public MotionState AddState(string name, AnimationClip? clip = null, string tag = "", float speed = 1f)
    {
        var existing = FindState(name);
        if (existing != null)
        {
            Log.Warning("Controller " + Name + " already has a state named " + name + "; the first one is kept.");
            return existing;
        }
        if (!float.IsFinite(speed)) speed = 1f;
        var s = new MotionState(name, clip, tag ?? "", speed, _states.Count);
        _states.Add(s);
        Version++;
        return s;
    }

    /// <summary>A transition that can be taken from whichever state is playing; these are tested before the state's own.</summary>
    public StateTransition AddAnyStateTransition(MotionState destination)
    {
        var t = new StateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public MotionState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal)) return _states[i];
        }
        return null;
    }

    public AnimationParameter? FindParameter(string name) =>
        name != null && _parameterIndex.TryGetValue(name, out var i) ? _parameters[i] : null;

    internal int IndexOfParameter(string name) => name != null && _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    private AnimationParameter AddParameter(string name, ParameterKind kind, float defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parameterIndex.TryGetValue(name, out var found))
        {
            var p = _parameters[found];
            if (p.Kind != kind) Log.Warning("Controller " + Name + ": parameter " + name + " is already a " + p.Kind + "; kept as it is.");
            return p;
        }
        var param = new AnimationParameter(name, kind, defaultValue, _parameters.Count);
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(param);
        Version++;
        return param;
    }
}
