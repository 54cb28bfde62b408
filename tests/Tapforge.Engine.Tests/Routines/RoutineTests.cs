/*
 * Checks how routines, which are C# iterators owned by a component, are started, resumed and
 * stopped. Each test starts a local iterator on a Host, drives frames with world.Tick and a frame
 * length in seconds, then looks at the counters or journal the iterator wrote to. StartRoutine
 * runs the iterator up to its first yield before it returns; later steps happen inside ticks. A
 * routine ends by itself, through Stop or StopAllRoutines, or with its owner.
 */
using System.Collections;
using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Routines;

[Collection("World")]
public sealed class RoutineTests : EngineTestBase
{
    private readonly Host _host;

    public RoutineTests()
    {
        // The test framework constructs the class anew for each test case, so no routine is left
        // on this host from another one.
        _host = new SceneObject("host").AddComponent<Host>();
    }

    [Fact]
    public void StartRoutine_RunsItsFirstStepAtOnce()
    {
        var steps = 0;
        _host.StartRoutine(Count());
        // Already 1 before any tick, because the first step ran inside StartRoutine.
        Assert.Equal(1, steps);
        world.Tick(0.016f);
        Assert.Equal(2, steps);

        IEnumerator Count()
        {
            steps++;
            yield return null;
            steps++;
        }
    }

    /// <summary>
    /// Half a second in frames of 0.1 s takes 5 frames; at half speed each frame adds just 0.05 s
    /// of game time, so it takes 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.1f, 5)]   // game seconds, normal speed
    [InlineData(0.5f, 0.5f, 0.1f, 10)] // game seconds at half speed take twice the frames
    public void WaitSeconds_CountsScaledGameTime(float timeScale, float seconds, float frame, int expectedFrames)
    {
        GameTime.TimeScale = timeScale;
        var done = false;
        _host.StartRoutine(Wait());
        var frames = 0;
        // The limit of 100 frames turns a wait that does not end into a failed assertion instead
        // of a hang.
        while (!done && frames < 100)
        {
            world.Tick(frame);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void WaitRealSeconds_IgnoresTheTimeScale()
    {
        GameTime.TimeScale = 0f;
        var done = false;
        _host.StartRoutine(Wait());
        // Four frames make 0.4 s, short of the 0.5 s asked for; the fifth reaches it. Game time
        // stands still throughout, so a wait on scaled time would not end here.
        for (var i = 0; i < 4; i++) world.Tick(0.1f);
        Assert.False(done);
        world.Tick(0.1f);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitRealSeconds(0.5f);
            done = true;
        }
    }

    [Fact]
    public void WaitEndOfFrame_ResumesAfterLateUpdateAndDrawOfTheSameFrame()
    {
        var journal = new List<string>();
        var late = new SceneObject("late").AddComponent<LateLogger>();
        late.Journal = journal;
        world.Tick(0.016f);
        journal.Clear();
        // Started from inside Update, so the end being waited for is that of the running frame.
        // The hook clears itself first, or each later Update would start another routine.
        _host.OnUpdate = () =>
        {
            _host.OnUpdate = null;
            _host.StartRoutine(EndOfFrame());
        };
        // The callback stands in for drawing and shows where in the frame the draw falls.
        world.Tick(0.016f, () => journal.Add("draw"));
        Assert.Equal(new[] { "late", "draw", "end" }, journal);

        IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            journal.Add("end");
        }
    }

    [Fact]
    public void YieldingARoutine_WaitsUntilItEnds()
    {
        var journal = new List<string>();
        _host.StartRoutine(Outer());
        for (var i = 0; i < 5; i++) world.Tick(0.016f);
        Assert.Equal(new[] { "outer", "inner1", "inner2", "outer-done" }, journal);

        IEnumerator Outer()
        {
            journal.Add("outer");
            // Inner's first step runs within this StartRoutine call, so "inner1" is logged before
            // Outer has yielded. Outer then resumes only after Inner has run to its end.
            yield return _host.StartRoutine(Inner());
            journal.Add("outer-done");
        }

        IEnumerator Inner()
        {
            journal.Add("inner1");
            yield return null;
            journal.Add("inner2");
        }
    }

    [Fact]
    public void OwnerDeactivatedOrDestroyed_StopsItsRoutines()
    {
        var ticks = 0;
        var r = _host.StartRoutine(Forever());
        world.Tick(0.016f);
        _host.SceneObject.SetActive(false);
        world.Tick(0.016f);
        Assert.True(r.IsDone);
        // Read after the routine is done, so any further rise would mean it is still being
        // stepped.
        var after = ticks;
        world.Tick(0.016f);
        Assert.Equal(after, ticks);

        var other = new SceneObject("o").AddComponent<Host>();
        var r2 = other.StartRoutine(Forever());
        Component.Destroy(other.SceneObject);
        world.Tick(0.016f);
        Assert.True(r2.IsDone);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Stop_RunsTheRoutinesFinallyBlocksOnce()
    {
        var cleanups = 0;
        var r = _host.StartRoutine(Guarded());
        world.Tick(0.016f);
        Assert.Equal(0, cleanups);

        // Stopping has to dispose the iterator, since that is what runs a finally block around a
        // pending yield. The first step has already entered the try. The second Stop must change
        // nothing.
        r.Stop();
        r.Stop();
        world.Tick(0.016f);

        Assert.Equal(1, cleanups);

        IEnumerator<object?> Guarded()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                cleanups++;
            }
        }
    }

    [Fact]
    public void Step_DestroyingItsOwner_FinishesTheStepBeforeTheCleanup()
    {
        var journal = new List<string>();
        var owner = new SceneObject("o").AddComponent<Host>();
        owner.StartRoutine(SelfDestroying());
        world.Tick(0.016f);

        Assert.Equal(new[] { "destroy", "rest of step", "cleanup" }, journal);

        IEnumerator<object?> SelfDestroying()
        {
            try
            {
                yield return null;
                journal.Add("destroy");
                // The owner goes while its own iterator is in the middle of a step. The finally
                // block can run only once that step has reached its next yield, so the cleanup has
                // to wait for "rest of step".
                owner.SceneObject.World.DestroyImmediate(owner.SceneObject);
                journal.Add("rest of step");
                yield return null;
                // Would be logged if the routine were stepped once more after its owner had gone.
                journal.Add("never");
            }
            finally
            {
                journal.Add("cleanup");
            }
        }
    }

    [Fact]
    public void StopAllRoutines_StopsOnlyThatComponentsRoutines()
    {
        var other = new SceneObject("o").AddComponent<Host>();
        var a = _host.StartRoutine(Forever());
        var b = other.StartRoutine(Forever());
        _host.StopAllRoutines();
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void InvokeRepeating_RunsNowThenEveryInterval()
    {
        var calls = 0;
        // With a delay of zero the first call happens inside InvokeRepeating. The 2.5 s that
        // follow pass the 1 s and 2 s marks, which makes three calls.
        _host.InvokeRepeating(() => calls++, 0f, 1f);
        Assert.Equal(1, calls);
        for (var i = 0; i < 10; i++) world.Tick(0.25f); // 2.5 s
        Assert.Equal(3, calls);
    }

    [Fact]
    public void WaitUntil_ChecksOncePerFrame()
    {
        var checks = 0;
        var flag = false;
        _host.StartRoutine(Wait());
        world.Tick(0.016f);
        world.Tick(0.016f);
        // Two checks have seen false by now and the third sees true. A total of 3 also shows that
        // StartRoutine itself does not evaluate the condition.
        flag = true;
        world.Tick(0.016f);
        Assert.Equal(3, checks);

        IEnumerator Wait()
        {
            yield return new WaitUntil(() =>
            {
                checks++;
                return flag;
            });
        }
    }

    private sealed class Host : Component
    {
        /// <summary>
        /// Lets a test run code in the middle of a frame; null means nothing to do.
        /// </summary>
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    private sealed class LateLogger : Component
    {
        public List<string> Journal { get; set; } = new();

        protected internal override void LateUpdate() => Journal.Add("late");
    }
}
