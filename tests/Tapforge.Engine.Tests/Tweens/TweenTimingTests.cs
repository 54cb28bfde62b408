/*
 * Pins down when tweens start, what value they hold at a given time, how they end and which
 * callbacks fire. Most tests animate one float field through a small helper, tick a known number
 * of 60 Hz frames and compare the value with one worked out by hand. Linear easing is used where
 * the expected value should follow directly from elapsed time. Frame counts are often split just
 * before and at a boundary, so an end that comes one frame early or late fails the test.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
// Here "Tweens" names this test namespace, so the entry points go by an alias.
using TweenLib = Tapforge.Engine.Tweens.Tweens;

namespace Tapforge.Engine.Tests.Tweens;

[Collection("World")]
public sealed class TweenTimingTests : TweenFixture
{
    /// <summary>
    /// The animated value. xUnit builds a new instance per test, so it starts at 0 unless the test
    /// sets it.
    /// </summary>
    private float _v;

    /// <summary>
    /// The getter and setter close over the field, so a test may also change it between ticks and
    /// the tween can pick that up when it starts.
    /// </summary>
    private Tween Value(float to, float duration) => TweenLib.To(() => _v, x => _v = x, to, duration);

    [Fact]
    public void To_Duration_ReachesEndAtDurationAndCompletesOnce()
    {
        var completed = 0;
        var t = Value(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        Tick(30);
        Assert.Equal(5f, _v, 3);
        // 30 + 29 = 59 frames is one short of a second, so the tween must still be running; the
        // next tick is the 60th and ends it.
        Tick(29);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        Tick(1);
        Assert.Equal(10f, _v);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // Extra ticks after the end prove that the completion callback is not repeated.
        Tick(10);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// OutQuad at half time gives 1 - (1 - 0.5)² = 0.75, which tells it apart from linear (0.5) and
    /// InQuad (0.25).
    /// </summary>
    [Fact]
    public void To_NoEaseSet_UsesOutQuad()
    {
        Value(1f, 1f);
        Tick(30);
        Assert.Equal(0.75f, _v, 3);
    }

    /// <summary>
    /// The custom curve gets normalised time: 0.5³ = 0.125 at frame 30.
    /// </summary>
    [Fact]
    public void SetEase_CustomCurve_IsUsed()
    {
        Value(1f, 1f).SetEase(t => t * t * t);
        Tick(30);
        Assert.Equal(0.125f, _v, 3);
    }

    [Theory]
    [InlineData(6f, 3f, 2f)]   // 6 units at 3 units/s
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 4f, 0.5f)]
    public void SetSpeedBased_DurationIsDistanceOverSpeed(float distance, float speed, float expectedSeconds)
    {
        var o = new SceneObject("mover");
        var t = TweenLib.Move(o.Transform, new Vector3(0f, 0f, distance), speed).SetSpeedBased().SetEase(Ease.Linear);

        // The duration is read after one tick because the distance depends on the start value,
        // which is taken when the tween begins.
        Tick(1);
        Assert.Equal(expectedSeconds, t.Duration, 4);
        // One frame has already run, so it is taken off to land on the halfway point: for 6 units
        // at 3 per second, 1 + 59 frames make 1 s and Z is 3.
        TickSeconds(expectedSeconds / 2f - Frame);
        Assert.Equal(distance / 2f, o.Transform.Position.Z, 2);
        Assert.True(t.IsActive);
        TickSeconds(expectedSeconds / 2f);
        Assert.True(t.IsComplete);
        Assert.Equal(distance, o.Transform.Position.Z, 5);
    }

    [Fact]
    public void SetSpeedBased_FloatFromZeroToOne_LastsOneOverSpeed()
    {
        // The grapple's stretch: v 0 to 1 at a speed of 2 takes half a second.
        var t = Value(1f, 2f).SetSpeedBased().SetEase(Ease.OutBounce);
        // Half a second is 30 frames, so 29 leave it active. Completion goes by time, not by the
        // value, which a bounce brings near 1 before the end.
        Tick(29);
        Assert.True(t.IsActive);
        Tick(1);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, _v);
    }

    /// <summary>
    /// Start equals end, so the distance and with it the duration is 0; the tween must still
    /// complete and call back rather than hang.
    /// </summary>
    [Fact]
    public void SetSpeedBased_AlreadyAtEnd_CompletesOnFirstFrame()
    {
        _v = 3f;
        var completed = false;
        Value(3f, 5f).SetSpeedBased().OnComplete(() => completed = true);
        Tick(1);
        Assert.True(completed);
    }

    [Fact]
    public void SetDelay_WaitsThenTakesStartValueWhenItBegins()
    {
        var started = 0;
        var t = Value(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);

        // The 0.5 s delay is 30 frames, so after 29 neither OnStart nor the setter has had any
        // effect.
        Tick(29);
        Assert.Equal(0, started);
        Assert.Equal(0f, _v);
        _v = 4f; // changed during the delay: the tween starts from here
        Tick(1);
        Assert.Equal(1, started);
        Assert.False(t.IsComplete);
        // The start value is 4 and the end 10, so halfway is 4 + 6 × 0.5 = 7. Had the start been
        // taken at creation, it would be 5.
        TickSeconds(0.5f);
        Assert.Equal(7f, _v, 2);
        TickSeconds(0.5f);
        Assert.Equal(10f, _v);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Each row gives the value at a time inside a cycle and at the end. Yoyo at 1.25 s is a
    /// quarter of the way back, so 0.75; an even loop count ends on 0 and an odd one on 1.
    /// Incremental at 1.5 s has one full cycle plus a half, so 1.5, and three cycles end on 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 0.75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 4, 3.5f, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 1.5f, 3f)]
    [InlineData(LoopType.Incremental, 2, 0.5f, 0.5f, 2f)]
    public void SetLoops_ValueMidwayAndAtEnd(LoopType type, int loops, float at, float expectedAt, float expectedEnd)
    {
        var steps = 0;
        var t = Value(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);

        TickSeconds(at);
        Assert.Equal(expectedAt, _v, 2);
        TickSeconds(loops - at);
        Assert.True(t.IsComplete);
        Assert.Equal(expectedEnd, _v, 4);
        // OnStepComplete also fires for the last cycle, so its count equals the loop count.
        Assert.Equal(loops, steps);
        Assert.Equal(loops, t.CompletedLoops);
    }

    /// <summary>
    /// InQuad gives 0.25² = 0.0625 after 0.25 s, and the same value must return at 1.75 s. Easing
    /// the way back afresh from its own start would give 1 - 0.75² = 0.4375 there.
    /// </summary>
    [Fact]
    public void SetLoops_YoyoWithEase_ReturnsAlongTheMirroredCurve()
    {
        Value(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        TickSeconds(0.25f);
        var forward = _v;
        TickSeconds(1.5f); // 0.25 s before the end of the way back
        Assert.Equal(forward, _v, 0.001f);
    }

    [Fact]
    public void SetLoops_Forever_KeepsPlaying()
    {
        var t = Value(1f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        // Ten whole cycles and a half: the value sits at 0.5 and ten loops are counted.
        TickSeconds(10.5f);
        Assert.True(t.IsActive);
        Assert.Equal(0.5f, _v, 2);
        Assert.Equal(10, t.CompletedLoops);
    }

    [Fact]
    public void SetLoops_ColourYoyoFourTimes_EndsOnStartColour()
    {
        // A plate flash: paler and back twice in 0.6 s.
        var c = new Color(0.2f, 0.4f, 0.8f);
        var start = c;
        var t = TweenLib.To(() => c, x => c = x, new Color(0.6f, 0.7f, 0.9f), 0.15f).SetLoops(4, LoopType.Yoyo);
        // Two of the four 0.15 s cycles end at 0.3 s, where the colour is back at its start.
        // Stopping one frame earlier catches it still off that colour; the frame is added back
        // below.
        TickSeconds(0.3f - Frame);
        Assert.NotEqual(start, c);
        TickSeconds(0.3f + Frame);
        Assert.True(t.IsComplete);
        Assert.Equal(start, c);
    }

    /// <summary>
    /// A plain kill freezes the value at 5, calls OnKill but not OnComplete, and leaves the tween
    /// neither active nor complete.
    /// </summary>
    [Fact]
    public void Kill_StopsWhereItIsWithoutOnComplete()
    {
        int completed = 0, killed = 0;
        var t = Value(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        Tick(30);
        t.Kill();
        var at = _v;
        Tick(60);
        Assert.Equal(at, _v);
        Assert.Equal(5f, at, 3);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }

    /// <summary>
    /// Both routes must jump to the end value without waiting for a tick's worth of time. The
    /// repeated Complete and Kill calls hit a finished tween and must not raise either callback a
    /// second time.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillCompleteAndComplete_JumpToEndAndCallOnCompleteOnce(bool viaKill)
    {
        int completed = 0, killed = 0;
        var t = Value(10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Tick(10);
        if (viaKill) t.Kill(complete: true);
        else t.Complete();
        t.Complete();
        t.Kill();
        Tick(10);
        Assert.Equal(10f, _v);
        Assert.True(t.IsComplete);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
    }

    /// <summary>
    /// Completing during the delay still begins the tween first, so OnStart comes before
    /// OnComplete. All of it happens inside the call, with no tick.
    /// </summary>
    [Fact]
    public void Complete_BeforeDelayEnds_StartsAndEndsAtOnce()
    {
        _v = 2f;
        var order = new List<string>();
        var t = Value(5f, 1f).SetDelay(3f).OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete"));
        t.Complete();
        Assert.Equal(5f, _v);
        Assert.Equal(new[] { "start", "complete" }, order);
    }

    /// <summary>
    /// Each of the four cycles adds 1, so the end is 4, although only 10 frames of the first cycle
    /// have played.
    /// </summary>
    [Fact]
    public void Complete_IncrementalLoops_EndsWhereAllCyclesWould()
    {
        var t = Value(1f, 1f).SetLoops(4, LoopType.Incremental);
        Tick(10);
        t.Complete();
        Assert.Equal(4f, _v, 4);
    }

    /// <summary>
    /// An endless tween has no last cycle to jump to, so the current one decides: at 1.5 s the yoyo
    /// is heading back, and its end is 0, not 1.
    /// </summary>
    [Fact]
    public void Complete_EndlessYoyo_EndsTheCurrentCycle()
    {
        var t = Value(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        TickSeconds(1.5f); // on the way back
        t.Complete();
        Assert.Equal(0f, _v);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// The value passed to Move becomes the start and the position held before becomes the end:
    /// from 5 to 1, with 3 at halfway.
    /// </summary>
    [Fact]
    public void From_EntryValueBecomesStart_GoesBackToCurrent()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        TweenLib.Move(o.Transform, new Vector3(5f, 0f, 0f), 1f).SetEase(Ease.Linear).From();
        Assert.Equal(5f, o.Transform.Position.X, 4); // jumps there at once
        Tick(30);
        Assert.Equal(3f, o.Transform.Position.X, 2);
        Tick(30);
        Assert.Equal(1f, o.Transform.Position.X, 4);
    }

    /// <summary>
    /// The given start replaces the current 7 and is written at once, before any tick.
    /// </summary>
    [Fact]
    public void FromValue_StartsThereAndGoesToEndValue()
    {
        _v = 7f;
        Value(1f, 1f).SetEase(Ease.Linear).From(0f);
        Assert.Equal(0f, _v);
        Tick(30);
        Assert.Equal(0.5f, _v, 2);
    }

    /// <summary>
    /// A Vector3 cannot start a float tween. The call must leave the tween usable, with its own
    /// start of 0 and end of 1.
    /// </summary>
    [Fact]
    public void From_WrongValueType_IsRefusedAndTweenStillRuns()
    {
        _v = 0f;
        var t = Value(1f, 1f).From(Vector3.One);
        TickSeconds(1f);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, _v);
    }

    /// <summary>
    /// The end value is read as a change: 3 + 2 = 5.
    /// </summary>
    [Fact]
    public void SetRelative_EndIsStartPlusChange()
    {
        _v = 3f;
        var t = Value(2f, 1f).SetRelative();
        TickSeconds(1f);
        Assert.True(t.IsComplete);
        Assert.Equal(5f, _v);
    }

    [Fact]
    public void SetUpdate_Unscaled_RunsWhileTimeScaleIsZero()
    {
        float scaled = 0f, real = 0f;
        var a = TweenLib.To(() => scaled, x => scaled = x, 1f, 0.5f);
        var b = TweenLib.To(() => real, x => real = x, 1f, 0.5f).SetUpdate(unscaledTime: true);
        // Time scale is static and applies to the whole clock; only the tween marked as unscaled
        // goes on advancing.
        GameTime.TimeScale = 0f;
        TickSeconds(0.5f);
        Assert.Equal(0f, scaled);
        Assert.True(a.IsActive);
        Assert.True(b.IsComplete);
        Assert.Equal(1f, real);
    }

    /// <summary>
    /// At half speed, one real second covers half of the 1 s duration, so the tween needs two.
    /// </summary>
    [Fact]
    public void SetUpdate_Scaled_FollowsTimeScale()
    {
        var t = Value(1f, 1f);
        GameTime.TimeScale = 0.5f;
        TickSeconds(1f);
        Assert.True(t.IsActive);
        TickSeconds(1f);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void PausePlay_HoldsAndResumes()
    {
        var t = Value(1f, 1f).SetEase(Ease.Linear);
        Tick(30);
        t.Pause();
        Assert.False(t.IsPlaying);
        // The 60 paused frames must not count: 30 frames before and 30 after the pause make up the
        // full second.
        Tick(60);
        Assert.Equal(0.5f, _v, 3);
        Assert.True(t.IsActive);
        t.Play();
        Tick(30);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// Restart writes the start value at once, plays from time 0 (30 frames give 0.5 again) and
    /// calls OnStart a second time.
    /// </summary>
    [Fact]
    public void Restart_GoesBackToStartAndPlaysAgain()
    {
        var starts = 0;
        var t = Value(1f, 1f).SetEase(Ease.Linear).OnStart(() => starts++);
        Tick(45);
        t.Restart();
        Assert.Equal(0f, _v);
        Tick(30);
        Assert.Equal(0.5f, _v, 3);
        Assert.Equal(2, starts);
    }

    /// <summary>
    /// A completed tween is finished for good, so Restart neither revives it nor moves the value
    /// back from 1.
    /// </summary>
    [Fact]
    public void Restart_AfterCompletion_DoesNothing()
    {
        var t = Value(1f, 0.1f);
        TickSeconds(0.2f);
        t.Restart();
        Assert.False(t.IsActive);
        Assert.Equal(1f, _v);
    }

    /// <summary>
    /// The tween lasts 30 of the 60 ticked frames, so there are 30 calls. Seeing 1 in the last one
    /// shows that the setter runs before the callback.
    /// </summary>
    [Fact]
    public void OnUpdate_CalledEveryFrameIncludingTheLast()
    {
        var updates = 0;
        var seen = -1f;
        Value(1f, 0.5f).OnUpdate(() => { updates++; seen = _v; });
        TickSeconds(1f);
        Assert.Equal(30, updates);
        Assert.Equal(1f, seen);
    }

    [Fact]
    public void OnComplete_StartingANewTween_Chains()
    {
        // A fade-in whose end starts the fade-out.
        float alpha = 0f;
        TweenLib.To(() => alpha, a => alpha = a, 1f, 0.25f)
            .OnComplete(() => TweenLib.To(() => alpha, a => alpha = a, 0f, 0.5f).SetDelay(0.25f));
        TickSeconds(0.25f);
        Assert.Equal(1f, alpha);
        // The follow-up tween is created inside the first one's completion and spends these 15
        // frames in its delay, so alpha holds at 1.
        TickSeconds(0.25f);
        Assert.Equal(1f, alpha, 3);
        // The fade-out takes 30 frames; 33 are ticked to leave room for the frame in which it was
        // created.
        TickSeconds(0.55f);
        Assert.Equal(0f, alpha);
    }

    /// <summary>
    /// A throwing setter ends its own tween, while a throwing callback does not: that tween still
    /// reaches 1. Neither may keep a tween added later from running in the same tick.
    /// </summary>
    [Fact]
    public void Callbacks_ThrowingOrFailingSetter_DoNotStopOtherTweens()
    {
        float other = 0f;
        var bad = TweenLib.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Value(1f, 1f).OnUpdate(() => throw new InvalidOperationException("callback"));
        TweenLib.To(() => other, x => other = x, 1f, 1f);
        TickSeconds(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, other);
        Assert.Equal(1f, _v);
    }

    /// <summary>
    /// Zero, negative and NaN durations all count as no duration: the tween lands on its end value
    /// in the first tick.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void To_ZeroOrBadDuration_EndsOnFirstFrame(float duration)
    {
        var t = Value(4f, duration);
        Tick(1);
        Assert.True(t.IsComplete);
        Assert.Equal(4f, _v);
    }

    /// <summary>
    /// Half a second is 30 frames, so the action runs on the 30th, and another 30 frames must not
    /// run it again.
    /// </summary>
    [Fact]
    public void Delay_CallsActionAfterGameSeconds()
    {
        var called = 0;
        var t = TweenLib.Delay(0.5f, () => called++);
        Tick(29);
        Assert.Equal(0, called);
        Tick(1);
        Assert.Equal(1, called);
        Assert.True(t.IsComplete);
        Tick(30);
        Assert.Equal(1, called);
    }

    [Fact]
    public void WaitForEnd_InARoutine_ResumesWhenTweenIsKilled()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        var t = Value(1f, 10f);
        var resumed = false;
        host.StartRoutine(Wait());
        Tick(5);
        Assert.False(resumed);
        // The tween lasts 10 s and only 5 frames have run, so only the kill can release the
        // waiting routine.
        t.Kill();
        Tick(2);
        Assert.True(resumed);

        IEnumerator<object?> Wait()
        {
            yield return t.WaitForEnd();
            resumed = true;
        }
    }

    /// <summary>
    /// An empty component, needed because routines are started on one.
    /// </summary>
    private sealed class Host : Component
    {
    }
}
