using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Fsm;

/// <summary>
/// A <see cref="StateMachine{TState}"/> carried by a scene object: it lives and dies with the
/// object, and its changes stop once the component is destroyed. Handlers are configured in code
/// (usually by the component that owns the phases, when it wakes).
/// </summary>
public class StateMachineComponent<TState> : Component where TState : struct, Enum
{
    private StateMachine<TState>? _machine;

    public StateMachine<TState> Machine => _machine ??= new StateMachine<TState>(this);

    public bool HasState => Machine.HasState;

    public TState CurrentState => Machine.CurrentState;

    public TState LastState => Machine.LastState;

    public event Action<TState, TState>? StateChanged
    {
        add => Machine.StateChanged += value;
        remove => Machine.StateChanged -= value;
    }

    public StateMachine<TState> OnEnter(TState state, Action handler) => Machine.OnEnter(state, handler);

    public StateMachine<TState> OnExit(TState state, Action handler) => Machine.OnExit(state, handler);

    public int BindHandlers(object target) => Machine.BindHandlers(target);

    public void ChangeState(TState state) => Machine.ChangeState(state);

    public bool IsInState(TState state) => Machine.IsInState(state);

    // A copy of a template gets its own machine: the original's handlers point at the original's objects.
    protected override void OnCloned() => _machine = null;
}
