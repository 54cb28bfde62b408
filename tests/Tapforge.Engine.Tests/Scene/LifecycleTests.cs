/*
 * Checks when components receive their callbacks as a world loads scenes, ticks frames, and
 * activates, moves or destroys objects. A Probe writes its label and the callback's name to its
 * Journal, and probes that share one list also show the order between objects. Small helper
 * components act from inside Start, Update or OnDestroy, where the timing rules differ from calls
 * made between frames. Fixed steps are 0.02 s long, so the tick length decides whether FixedUpdate
 * entries appear.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Scene;

[Collection("World")]
public sealed class LifecycleTests : EngineTestBase
{
    [Fact]
    public void SceneLoad_EveryObjectWakesBeforeAnyStarts()
    {
        var journal = new List<string>();
        // Waking waits until the build delegate has returned, so the journal and label set after
        // AddComponent are in place when Awake is logged.
        world.SetBuildList(new[]
        {
            new SceneDefinition("s", _ =>
            {
                var a = new SceneObject("a").AddComponent<Probe>();
                a.Journal = journal;
                a.Label = "a";
                var b = new SceneObject("b").AddComponent<Probe>();
                b.Journal = journal;
                b.Label = "b";
            }),
        });

        world.LoadScene(0);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        // Exactly one fixed step long, so each FixedUpdate appears once, ahead of the Updates.
        // Each phase goes through both objects before the next phase begins.
        world.Tick(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void Awake_ListenersSubscribingOnWakeRunBeforeThoseSubscribingOnStart()
    {
        // The same ordering the game relies on: wake-time subscribers come first.
        var journal = new List<string>();
        Action? evt = null;
        world.SetBuildList(new[]
        {
            new SceneDefinition("s", _ =>
            {
                // Built first on purpose: build order alone would subscribe this one first, so
                // only the split between waking and starting can put "early" ahead.
                var late = new SceneObject("late").AddComponent<StartSubscriber>();
                late.Hook = () => evt += () => journal.Add("start-subscriber");
                var early = new SceneObject("early").AddComponent<Probe>();
                early.OnAwake = _ => evt += () => journal.Add("wake-subscriber");
            }),
        });
        world.LoadScene(0);
        world.Tick(0.016f);
        evt!.Invoke();
        Assert.Equal(new[] { "wake-subscriber", "start-subscriber" }, journal);
    }

    [Fact]
    public void SetActive_FalseThenTrue_DisablesAndEnablesWithoutNewAwakeOrStart()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        p.Label = "a";
        world.Tick(0.016f);
        // Drops the start-up entries, so a second Awake or Start would show up below.
        p.Journal.Clear();

        p.SceneObject.SetActive(false);
        world.Tick(0.016f);
        p.SceneObject.SetActive(true);
        world.Tick(0.016f);

        // Fixed steps depend on accumulated time, not on activation, and are left out. The single
        // Update and LateUpdate belong to the last tick; the tick spent inactive adds nothing.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, p.Journal.Where(s => !s.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void AddComponent_OnInactiveObject_WakesOnlyWhenActivated()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Label = "c";
        world.Tick(0.016f);
        Assert.Empty(p.Journal);
        // The child's own flag was not touched; an inactive parent is enough to keep it asleep.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // No tick in between: waking happens inside SetActive, while Start is left for the next
        // frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, p.Journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_AndReachesChildren()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var pr = root.AddComponent<Probe>();
        var pc = child.AddComponent<Probe>();
        // One shared list, so the two OnDestroy entries can be compared by position.
        pc.Journal = pr.Journal;
        pr.Label = "r";
        pc.Label = "c";
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Target = root;
        world.Tick(0.016f);

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(pc.IsDestroyed);
        Assert.DoesNotContain(root, world.Roots);
        // Destroyed at the end of the frame: both still ran their Update in it.
        Assert.Contains("r.Update", pr.Journal);
        Assert.Equal("r.OnDestroy", pr.Journal[^1]);
        // Children are torn down before their parent, so a parent's OnDestroy comes last.
        Assert.True(pr.Journal.IndexOf("c.OnDestroy") < pr.Journal.IndexOf("r.OnDestroy"));
    }

    [Fact]
    public void SetParent_UnderAnInactiveParentAndBack_DisablesThenEnablesTheComponents()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var p = new SceneObject("a").AddComponent<Probe>();
        p.Label = "a";
        world.Tick(0.016f);
        var updates = p.Updates;
        p.Journal.Clear();

        p.Transform.SetParent(hidden.Transform);
        world.Tick(0.016f);
        Assert.Equal(updates, p.Updates);

        // A null parent makes it a root again, away from the hidden object.
        p.Transform.SetParent(null);
        world.Tick(0.016f);
        Assert.Equal(updates + 1, p.Updates);
        // The ending "able" matches both OnEnable and OnDisable and drops the update entries.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, p.Journal.Where(s => s.EndsWith("able")));
    }

    [Fact]
    public void Enabled_False_StopsUpdatesButKeepsTheObjectActive()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        world.Tick(0.016f);
        p.Enabled = false;
        var before = p.Updates;
        world.Tick(0.016f);
        Assert.Equal(before, p.Updates);
        Assert.True(p.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void FixedSteps_FollowGameTime_AndStopAtTheCap()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        world.Tick(0.1f); // five 0.02 s steps
        Assert.Equal(5, p.Journal.Count(s => s.EndsWith("FixedUpdate")));

        p.Journal.Clear();
        // Ten seconds would call for 500 fixed steps; the cap keeps one long frame from running
        // them all.
        world.Tick(10f); // a stall: at most the cap
        Assert.Equal(GameTime.MaxFixedStepsPerFrame, p.Journal.Count(s => s.EndsWith("FixedUpdate")));

        p.Journal.Clear();
        GameTime.TimeScale = 0f;
        // No game time passes, so no step is due, and steps cut off by the cap must not be made up
        // here either.
        world.Tick(0.1f);
        Assert.DoesNotContain(p.Journal, s => s.EndsWith("FixedUpdate"));
    }

    [Fact]
    public void FailingComponent_IsLoggedAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error) errors.Add(m);
        }
        // Log.Written is static, so the handler has to come off in the finally block even when an
        // assertion fails, or it would stay attached during later tests.
        Log.Written += OnLog;
        try
        {
            // Created before the good one, so the exception comes first and the Probe's update
            // proves the loop carried on.
            new SceneObject("bad").AddComponent<Thrower>();
            var p = new SceneObject("good").AddComponent<Probe>();
            world.Tick(0.016f);
            Assert.Equal(1, p.Updates);
            Assert.Contains(errors, e => e.Contains("Thrower"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    /// <summary>
    /// Destroying between frames tears down at once; an OnDestroy that destroys something else
    /// then must not tear its own component down a second time, and what it destroys goes too.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Destroy_BetweenFrames_OnDestroyThatDestroysMore_RunsOncePerComponent(bool firstIsComponent, bool secondIsComponent)
    {
        var journal = new List<string>();
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        // Shares its object with the first Probe, which is what makes the two kinds of destruction
        // below differ.
        var chain = first.SceneObject.AddComponent<DestroyOnDestroy>();
        first.Journal = second.Journal = journal;
        first.Label = "first";
        second.Label = "second";
        chain.Then = secondIsComponent ? () => Component.Destroy(second) : () => Component.Destroy(second.SceneObject);

        // Destroying the component alone leaves its object and the Probe beside it alive, so
        // "first.OnDestroy" is expected 0 times; destroying the object takes both, so once.
        if (firstIsComponent) Component.Destroy(chain);
        else Component.Destroy(first.SceneObject);

        Assert.Equal(1, chain.Destroys);
        Assert.True(second.IsDestroyed);
        // Exactly one matching entry, whether the second Probe went by itself or along with its
        // object.
        Assert.Single(journal, "second.OnDestroy");
        Assert.Equal(firstIsComponent ? 0 : 1, journal.Count(e => e == "first.OnDestroy"));
    }

    [Fact]
    public void Destroy_QueuedByAnOnDestroyAtTheFramesEnd_GoesInThatFrame()
    {
        var doomed = new SceneObject("doomed");
        var chain = doomed.AddComponent<DestroyOnDestroy>();
        var other = new SceneObject("other").AddComponent<Probe>();
        other.Label = "other";
        // Runs while the frame's pending destructions are being carried out, so "other" is queued
        // late. Handling only those queued beforehand would leave it alive until the next frame.
        chain.Then = () => Component.Destroy(other);
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Target = doomed;

        world.Tick(0.016f);

        Assert.True(doomed.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Equal("other.OnDestroy", other.Journal[^1]);
    }

    private sealed class StartSubscriber : Component
    {
        public Action? Hook { get; set; }

        protected internal override void Start() => Hook?.Invoke();
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target { get; set; }

        protected internal override void Update()
        {
            Destroy(Target);
            // Inside a frame Destroy only queues, so the target has to be alive right after the
            // call.
            Assert.False(Target!.IsDestroyed);
        }
    }

    /// <summary>Destroys something more in its OnDestroy, and counts its OnDestroy calls.</summary>
    private sealed class DestroyOnDestroy : Component
    {
        public Action? Then { get; set; }

        public int Destroys { get; private set; }

        protected internal override void OnDestroy()
        {
            // Counted before Then runs, so a nested second teardown of this component would raise
            // the count to 2.
            Destroys++;
            Then?.Invoke();
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
