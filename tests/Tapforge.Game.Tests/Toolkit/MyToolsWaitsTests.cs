/*
 * Checks the waiting helpers and active-flag toggles of MyTools against a simulated clock.
 * Routines start on a live MyTools component from Tools(), and the fixture's Tick and TickUntil
 * advance game time in steps of 1/60 second, so expected waits are frame counts. The waits that
 * run on a worker take real time instead, so those tests block on an event with a five-second
 * limit.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class MyToolsWaitsTests : ToolkitFixture
{
    [Fact]
    public void WaitForSeconds_SameLength_ReturnsTheSameCachedInstruction()
    {
        var a = MyTools.WaitForSeconds(0.5f);
        var b = MyTools.WaitForSeconds(0.5f);
        var c = MyTools.WaitForSeconds(0.25f);
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(0.5f, a.Seconds);
        // Two lengths give two entries. The exact count relies on the fixture resetting the
        // MyTools statics before each test.
        Assert.Equal(2, MyTools.WaitDictionary.Count);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)] // game seconds: half speed takes twice the frames
    public void Wait_Seconds_RunsActionAfterGameTime(float timeScale, float seconds, int expectedFrames)
    {
        GameTime.TimeScale = timeScale;
        var ran = false;
        Tools().StartRoutine(MyTools.Wait(seconds, () => ran = true));
        Assert.False(ran);
        var frames = TickUntil(() => ran);
        // At half speed a frame adds 1/120 game second, so 0.5 s takes 60 frames. One extra frame
        // is allowed because the summed float steps may end just short.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Wait_SecondsWithoutAction_EndsQuietly()
    {
        var routine = Tools().StartRoutine(MyTools.Wait(0.1f, null));
        TickUntil(() => routine.IsDone);
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Wait_ConditionAlreadyTrue_RunsActionInTheFirstStep()
    {
        var ran = false;
        Tools().StartRoutine(MyTools.Wait(() => true, () => ran = true));
        // No tick has passed, so the condition and the action both ran inside StartRoutine.
        Assert.True(ran);
    }

    [Fact]
    public void Wait_Condition_IsCheckedOncePerFrameUntilTrue()
    {
        var checks = 0;
        var open = false;
        var ranAtCheck = -1;
        Tools().StartRoutine(MyTools.Wait(() =>
        {
            checks++;
            return open;
        }, () => ranAtCheck = checks));
        // Starting the routine makes the first check and three ticks make it four. The fifth sees
        // open as true and runs the action, after which the count must stand still.
        Assert.Equal(1, checks);
        Tick(3);
        Assert.Equal(4, checks);
        open = true;
        Tick();
        Assert.Equal(5, ranAtCheck);
        Tick(3);
        Assert.Equal(5, checks);
    }

    [Fact]
    public void WaitForMilliseconds_RunsActionOnAWorkerLater()
    {
        using var done = new ManualResetEventSlim();
        var thread = -1;
        MyTools.WaitForMilliseconds(20, () =>
        {
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        });
        Assert.False(done.IsSet);
        Assert.True(done.Wait(5000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void WaitForSeconds_ActionThatThrows_IsLoggedNotLost()
    {
        using var done = new ManualResetEventSlim();
        Log.Written += OnLog;
        try
        {
            MyTools.WaitForSeconds(0.01f, () => throw new InvalidOperationException("boom"));
            Assert.True(done.Wait(5000));
        }
        finally
        {
            Log.Written -= OnLog;
        }

        void OnLog(LogLevel level, string text)
        {
            // The logged error is the sign awaited here, since the exception is thrown away from
            // the test's own call.
            if (level == LogLevel.Error && text.Contains("boom")) done.Set();
        }
    }

    [Fact]
    public void ObjectActiveToggle_FlipsTheOwnFlagEvenUnderAnInactiveParent()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        parent.SetActive(false);
        MyTools.ObjectActiveToggle(child);
        // The child's own flag was still true under the inactive parent, so flipping it gives
        // false. A toggle based on the effective state would have given true.
        Assert.False(child.ActiveSelf);
        Tools()._ObjectActiveToggle(child);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void SetObjectActiveAfter_SetsTheFlagAfterTheWait()
    {
        var target = new SceneObject("target");
        Tools().StartRoutine(MyTools.SetObjectActiveAfter(target, false, 0.25f));
        // 0.25 s is 15 frames, so about 5 remain after these 10.
        Tick(10);
        Assert.True(target.ActiveSelf);
        var frames = TickUntil(() => !target.ActiveSelf);
        Assert.InRange(frames, 4, 6);
    }
}
