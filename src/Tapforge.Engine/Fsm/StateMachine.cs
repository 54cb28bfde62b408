using System.Reflection;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Fsm;

/// <summary>
/// A finite-state machine over the values of an enumeration, where any state may change to any
/// other. Each state may have enter and exit handlers; a change runs the old state's exit
/// handlers, then the new state's enter handlers, then <see cref="StateChanged"/>.
/// <para>
/// The machine has no state until the first <see cref="ChangeState"/>, which runs only the enter
/// handlers of its target. Changing to the state already current does nothing (no exit, no
/// enter, no event): a repeated request, such as a second start tap, cannot restart a phase's
/// enter work. A change asked for from inside a handler or a change listener waits until the
/// change in progress has finished, then runs in order of asking.
/// </para>
/// <para>
/// A handler that throws is logged and the change goes on, as a faulty component does not stop
/// the frame. With an owner component, requests are ignored once the owner is destroyed, so a
/// late tween callback cannot drive a machine whose scene is gone.
/// </para>
/// </summary>
public sealed class StateMachine<TState> where TState : struct, Enum
{
    private static readonly TState[] StateValues = DistinctValues();

    private readonly Stateless.StateMachine<TState, TState> _machine;
    private readonly Dictionary<TState, List<Action>> _enter = new();
    private readonly Dictionary<TState, List<Action>> _exit = new();
    private readonly Queue<TState> _pending = new();
    private TState _state;
    private bool _changing;

    /// <summary>Creates a machine; with an <paramref name="owner"/>, it stops changing once the owner is destroyed.</summary>
    public StateMachine(Component? owner = null)
    {
        Owner = owner;
        // The trigger of a change is its target state; every state permits every other one.
        _machine = new Stateless.StateMachine<TState, TState>(() => _state, s => _state = s, Stateless.FiringMode.Immediate);
        foreach (var from in StateValues)
        {
            var config = _machine.Configure(from);
            var state = from;
            config.OnEntry(() => RunHandlers(_enter, state, "enter"));
            config.OnExit(() => RunHandlers(_exit, state, "exit"));
            foreach (var to in StateValues)
            {
                if (EqualityComparer<TState>.Default.Equals(from, to)) config.Ignore(to);
                else config.Permit(to, to);
            }
        }
        // LastState is already the old state while the new state's enter handlers run.
        _machine.OnTransitioned(t => LastState = t.Source);
        _machine.OnTransitionCompleted(t => Notify(t.Source, t.Destination));
    }

    public Component? Owner { get; }

    /// <summary>False until the first change has entered a state.</summary>
    public bool HasState { get; private set; }

    /// <summary>The state entered last (the enumeration's default before the first change).</summary>
    public TState CurrentState => _state;

    /// <summary>The state before the current one (the enumeration's default until a second state was entered).</summary>
    public TState LastState { get; private set; }

    /// <summary>Raised after each change with the old and the new state (the old one equals the new one at the first change).</summary>
    public event Action<TState, TState>? StateChanged;

    /// <summary>Adds a handler run when <paramref name="state"/> is entered.</summary>
    public StateMachine<TState> OnEnter(TState state, Action handler) => Add(_enter, state, handler);

    /// <summary>Adds a handler run when <paramref name="state"/> is left.</summary>
    public StateMachine<TState> OnExit(TState state, Action handler) => Add(_exit, state, handler);

    /// <summary>
    /// Binds the parameterless instance methods of <paramref name="target"/> named "Enter" or
    /// "Exit" followed by a state's name (EnterBoostPlay, ExitBoostPlay), public or not.
    /// Returns how many were bound.
    /// </summary>
    public int BindHandlers(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = target.GetType();
        var bound = 0;
        foreach (var state in StateValues)
        {
            var name = state.ToString();
            var enter = type.GetMethod("Enter" + name, flags, Type.EmptyTypes);
            if (enter != null && enter.ReturnType == typeof(void))
            {
                OnEnter(state, enter.CreateDelegate<Action>(target));
                bound++;
            }
            var exit = type.GetMethod("Exit" + name, flags, Type.EmptyTypes);
            if (exit != null && exit.ReturnType == typeof(void))
            {
                OnExit(state, exit.CreateDelegate<Action>(target));
                bound++;
            }
        }
        return bound;
    }

    /// <summary>Changes to <paramref name="state"/> (see the class notes for the current state and nested changes).</summary>
    public void ChangeState(TState state)
    {
        if (Owner is { IsDestroyed: true }) return;
        if (Array.IndexOf(StateValues, state) < 0)
        {
            Log.Error("State machine over " + typeof(TState).Name + ": there is no state " + state + ".");
            return;
        }
        _pending.Enqueue(state);
        if (_changing) return;
        _changing = true;
        try
        {
            while (_pending.Count > 0)
            {
                var next = _pending.Dequeue();
                if (Owner is { IsDestroyed: true })
                {
                    _pending.Clear();
                    break;
                }
                if (!HasState) EnterFirst(next);
                else _machine.Fire(next);
            }
        }
        finally
        {
            _changing = false;
        }
    }

    /// <summary>True when the machine has entered <paramref name="state"/> and is in it.</summary>
    public bool IsInState(TState state) => HasState && EqualityComparer<TState>.Default.Equals(_state, state);

    private void EnterFirst(TState state)
    {
        _state = state;
        HasState = true;
        RunHandlers(_enter, state, "enter");
        Notify(state, state);
    }

    private void Notify(TState from, TState to)
    {
        var changed = StateChanged;
        if (changed == null) return;
        try
        {
            changed(from, to);
        }
        catch (Exception e)
        {
            Log.Error("State machine over " + typeof(TState).Name + ": a change listener failed at " + to + ": " + e);
        }
    }

    private static void RunHandlers(Dictionary<TState, List<Action>> table, TState state, string kind)
    {
        if (!table.TryGetValue(state, out var handlers)) return;
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Log.Error("State machine over " + typeof(TState).Name + ": " + kind + " handler of " + state + " failed: " + e);
            }
        }
    }

    private StateMachine<TState> Add(Dictionary<TState, List<Action>> table, TState state, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Array.IndexOf(StateValues, state) < 0)
        {
            Log.Error("State machine over " + typeof(TState).Name + ": there is no state " + state + " to handle.");
            return this;
        }
        if (!table.TryGetValue(state, out var list))
        {
            list = new List<Action>();
            table[state] = list;
        }
        list.Add(handler);
        return this;
    }

    private static TState[] DistinctValues()
    {
        var set = new List<TState>();
        foreach (var v in Enum.GetValues<TState>())
        {
            if (!set.Contains(v)) set.Add(v);
        }
        return set.ToArray();
    }
}
