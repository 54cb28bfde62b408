/*
 * Pins down the rules of StateMachine: a change runs the old state's exit, the new state's enter
 * and then StateChanged, and a change asked for meanwhile waits its turn. Tests of that order
 * build their machine with Journaled, which records each handler and event in _journal, and
 * compare the list with the expected one. The others cover failing handlers, undefined values and
 * handlers bound by method name. The last two use the component form, which also has to cope with
 * being destroyed and copied.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Fsm;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tests.Platform;

namespace Tapforge.Engine.Tests.Fsm;

[Collection("World")]
public sealed class StateMachineTests : EngineTestBase
{
    /// <summary>
    /// Idle comes first and so equals default(Phase), which the test of the first change relies on.
    /// The values run from 0 to 5.
    /// </summary>
    public enum Phase
    {
        Idle,
        CorePlay,
        BoostPlay,
        FinalPlay,
        Win,
        Lose,
    }

    private readonly List<string> _journal = new();

    /// <summary>
    /// Handlers added by a test afterwards come on top of these and run after them, so the
    /// journal's own "enter" line stands before whatever the test's handler adds.
    /// </summary>
    private StateMachine<Phase> Journaled()
    {
        var fsm = new StateMachine<Phase>();
        foreach (var p in Enum.GetValues<Phase>())
        {
            var state = p;
            fsm.OnEnter(state, () => _journal.Add("enter " + state));
            fsm.OnExit(state, () => _journal.Add("exit " + state));
        }
        fsm.StateChanged += (from, to) => _journal.Add("changed " + from + ">" + to);
        return fsm;
    }

    [Fact]
    public void FirstChange_EntersTheInitialState_WithoutAnExit()
    {
        var fsm = Journaled();
        Assert.False(fsm.HasState);
        Assert.False(fsm.IsInState(Phase.Idle)); // the default value is not a state yet

        fsm.ChangeState(Phase.Idle);

        Assert.True(fsm.HasState);
        Assert.Equal(Phase.Idle, fsm.CurrentState);
        // The event fires for the first change too. There is no state to come from, so it reports
        // the default value, which happens to be Idle.
        Assert.Equal(new[] { "enter Idle", "changed Idle>Idle" }, _journal);
    }

    [Fact]
    public void ChangeState_RunsExitOld_ThenEnterNew_ThenTheEvent()
    {
        var fsm = Journaled();
        fsm.ChangeState(Phase.Idle);
        // Drops the lines of the change that merely set the starting state.
        _journal.Clear();

        fsm.ChangeState(Phase.CorePlay);
        fsm.ChangeState(Phase.Win);

        Assert.Equal(new[]
        {
            "exit Idle", "enter CorePlay", "changed Idle>CorePlay",
            "exit CorePlay", "enter Win", "changed CorePlay>Win",
        }, _journal);
        Assert.Equal(Phase.Win, fsm.CurrentState);
        // LastState goes back one step only: CorePlay, not Idle.
        Assert.Equal(Phase.CorePlay, fsm.LastState);
    }

    /// <summary>
    /// Going backwards or skipping states needs no declared transition.
    /// </summary>
    [Theory]
    [InlineData(Phase.Win, Phase.Idle)]
    [InlineData(Phase.FinalPlay, Phase.CorePlay)]
    [InlineData(Phase.Lose, Phase.BoostPlay)]
    public void ChangeState_AnyStateToAnyOther_IsAllowed(Phase from, Phase to)
    {
        var fsm = new StateMachine<Phase>();
        fsm.ChangeState(from);
        fsm.ChangeState(to);
        Assert.Equal(to, fsm.CurrentState);
        Assert.Equal(from, fsm.LastState);
    }

    [Fact]
    public void ChangeState_ToTheCurrentState_DoesNothing()
    {
        var fsm = Journaled();
        fsm.ChangeState(Phase.Idle);
        fsm.ChangeState(Phase.BoostPlay);
        _journal.Clear();

        fsm.ChangeState(Phase.BoostPlay);

        Assert.Empty(_journal);
        // Had the repeated change run, LastState would now be BoostPlay.
        Assert.Equal(Phase.Idle, fsm.LastState);
    }

    [Fact]
    public void ChangeState_FromInsideAnEnterHandler_RunsAfterTheCurrentChangeCompletes()
    {
        var fsm = Journaled();
        Phase seenInside = default;
        Phase lastInside = default;
        fsm.OnEnter(Phase.BoostPlay, () =>
        {
            seenInside = fsm.CurrentState;
            lastInside = fsm.LastState;
            // Only queues the change and returns, so the rest of this handler and the event for
            // BoostPlay come before BoostPlay is left.
            fsm.ChangeState(Phase.FinalPlay);
            _journal.Add("boost handler done");
        });
        fsm.ChangeState(Phase.CorePlay);
        _journal.Clear();

        fsm.ChangeState(Phase.BoostPlay);

        Assert.Equal(new[]
        {
            "exit CorePlay", "enter BoostPlay", "boost handler done", "changed CorePlay>BoostPlay",
            "exit BoostPlay", "enter FinalPlay", "changed BoostPlay>FinalPlay",
        }, _journal);
        // Inside an enter handler the machine has already moved: CurrentState is the new state and
        // LastState the one just left.
        Assert.Equal(Phase.BoostPlay, seenInside);
        Assert.Equal(Phase.CorePlay, lastInside);
        Assert.Equal(Phase.FinalPlay, fsm.CurrentState);
    }

    [Fact]
    public void ChangeState_FromExitHandlerAndListener_QueueInOrderOfAsking()
    {
        var fsm = new StateMachine<Phase>();
        var seen = new List<Phase>();
        // Runs in the middle of the change to BoostPlay, yet must not replace it: BoostPlay is
        // still entered and reported before Win.
        fsm.OnExit(Phase.CorePlay, () => fsm.ChangeState(Phase.Win));
        fsm.StateChanged += (_, to) =>
        {
            seen.Add(to);
            if (to == Phase.BoostPlay) fsm.ChangeState(Phase.Lose);
        };
        fsm.ChangeState(Phase.CorePlay);

        fsm.ChangeState(Phase.BoostPlay);

        // Win was asked during the exit, Lose after the change: Win, then Lose.
        Assert.Equal(new[] { Phase.CorePlay, Phase.BoostPlay, Phase.Win, Phase.Lose }, seen);
    }

    [Fact]
    public void ChangeState_HandlerThrows_IsLogged_AndTheChangeStillHappens()
    {
        var fsm = new StateMachine<Phase>();
        var entered = false;
        // The failing handler is added first, so the second one shows that the remaining handlers
        // still run.
        fsm.OnEnter(Phase.Win, () => throw new InvalidOperationException("boom"));
        fsm.OnEnter(Phase.Win, () => entered = true);
        using var log = new LogCapture();
        fsm.ChangeState(Phase.Idle);

        fsm.ChangeState(Phase.Win);

        Assert.Equal(Phase.Win, fsm.CurrentState);
        Assert.True(entered);
        Assert.True(log.Has(LogLevel.Error, "boom"));
        fsm.ChangeState(Phase.Lose); // not stuck in a change
        Assert.Equal(Phase.Lose, fsm.CurrentState);
    }

    [Fact]
    public void ChangeState_UndefinedValue_IsRefused()
    {
        var fsm = new StateMachine<Phase>();
        fsm.ChangeState(Phase.Idle);
        using var log = new LogCapture();

        // C# lets any number be cast to an enum, so the machine itself has to check that the value
        // is defined.
        fsm.ChangeState((Phase)77);

        Assert.Equal(Phase.Idle, fsm.CurrentState);
        Assert.True(log.Has(LogLevel.Error, "no state 77"));
    }

    [Fact]
    public void BindHandlers_FindsMethodsNamedAfterTheStates()
    {
        var owner = new Named();
        var fsm = new StateMachine<Phase>();

        // Three methods fit: enter and exit for BoostPlay and enter for FinalPlay. States without
        // a method are no error, and CorePlay leaves no call in the list below.
        Assert.Equal(3, fsm.BindHandlers(owner));
        fsm.ChangeState(Phase.CorePlay);
        fsm.ChangeState(Phase.BoostPlay);
        fsm.ChangeState(Phase.FinalPlay);

        Assert.Equal(new[] { "EnterBoostPlay", "ExitBoostPlay", "EnterFinalPlay" }, owner.Calls);
    }

    [Fact]
    public void Component_OnceDestroyed_IgnoresChanges()
    {
        // Hides the world of the base class. A new world becomes the current one, so the object
        // below is made in it, and it is this one that has to be ticked.
        var world = new World();
        var obj = new SceneObject("state");
        var fsm = obj.AddComponent<StateMachineComponent<Phase>>();
        var entered = new List<Phase>();
        fsm.OnEnter(Phase.FinalPlay, () => entered.Add(Phase.FinalPlay));
        fsm.ChangeState(Phase.BoostPlay);
        Assert.Equal(Phase.BoostPlay, fsm.CurrentState);

        SceneObject.Destroy(obj);
        // Gives the destruction a frame to be carried out before the late change arrives.
        world.Tick(0.016f);
        fsm.ChangeState(Phase.FinalPlay); // a late tween callback after the scene is gone

        Assert.Empty(entered);
        // The state can still be read after destruction and stays the last one reached.
        Assert.Equal(Phase.BoostPlay, fsm.CurrentState);
    }

    [Fact]
    public void Component_CopiedFromATemplate_GetsItsOwnMachine()
    {
        var world = new World();
        var template = SceneObject.CreateTemplate("state");
        var original = template.AddComponent<StateMachineComponent<Phase>>();
        original.ChangeState(Phase.Win);

        var copy = world.Instantiate(template).GetComponent<StateMachineComponent<Phase>>()!;
        copy.ChangeState(Phase.CorePlay);

        // With a shared machine, the copy's change to CorePlay would have moved the template out
        // of Win as well.
        Assert.NotSame(original.Machine, copy.Machine);
        Assert.Equal(Phase.Win, original.CurrentState);
        Assert.Equal(Phase.CorePlay, copy.CurrentState);
    }

    /// <summary>
    /// The handlers are private and internal on purpose: binding has to find methods that are not
    /// public.
    /// </summary>
    private sealed class Named
    {
        public List<string> Calls { get; } = new();

        private void EnterBoostPlay() => Calls.Add(nameof(EnterBoostPlay));

        private void ExitBoostPlay() => Calls.Add(nameof(ExitBoostPlay));

        internal void EnterFinalPlay() => Calls.Add(nameof(EnterFinalPlay));

        // Wrong shape: takes an argument, so it is not a handler.
        public void EnterWin(int unused) => Calls.Add("EnterWin");
    }
}
