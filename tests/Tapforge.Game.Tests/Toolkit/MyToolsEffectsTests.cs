/*
 * Runs the coroutine helpers of MyTools, slow motion, shaking and counting, frame by frame and
 * checks both their values and their length, then checks AbbreviateNumber against a table.
 * StartRoutine carries out a routine's first step at once, so many assertions come before any
 * Tick. Tick then advances the world by frames of 1/60 real second, and TickUntil returns how many
 * it needed. The routines work on shared state, namely GameTime.TimeScale, GameTime.FixedDeltaTime
 * and MyTools.isSlowMotion, so a slow motion has to put its changes back however it ends.
 */
using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class MyToolsEffectsTests : ToolkitFixture
{
    [Fact]
    public void SlowMotion_NotSmooth_SlowsThenRestoresAfterRealSeconds()
    {
        Tick();
        var routine = Tools().StartRoutine(MyTools.SlowMotion(0.35f, 2f, false, true));
        Assert.True(MyTools.isSlowMotion);
        Assert.Equal(0.35f, GameTime.TimeScale);
        // The physics step shrinks with the time scale, 0.02 * 0.35 = 0.007, which keeps the
        // number of physics steps per real second the same.
        Assert.Equal(0.02f * 0.35f, GameTime.FixedDeltaTime, 6);
        Tick(110); // 1.83 real seconds: still slow
        Assert.Equal(0.35f, GameTime.TimeScale);
        var frames = TickUntil(() => routine.IsDone);
        // Two real seconds are 120 frames. The slowed scale must not stretch this, and one extra
        // frame is allowed for rounding.
        Assert.InRange(110 + frames, 120, 121);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
        Assert.False(MyTools.isSlowMotion);
    }

    [Fact]
    public void SlowMotion_WithoutFixedStep_LeavesThePhysicsStepAlone()
    {
        // The last argument decides whether the physics step follows the scale; here it is false,
        // so only TimeScale changes.
        Tools().StartRoutine(MyTools.SlowMotion(0.5f, 1f, false, false));
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
    }

    [Fact]
    public void SlowMotion_Smooth_RampsBackOverSavedMinusFactorTimesLength()
    {
        Tick();
        var routine = Tools().StartRoutine(MyTools.SlowMotion(0.35f, 2f, true, true));
        var last = GameTime.TimeScale;
        var frames = 0;
        // The cap keeps a ramp that never ends from hanging the run; it would then fail the frame
        // count below.
        while (!routine.IsDone && frames < 500)
        {
            Tick();
            frames++;
            // The step that finishes the routine also restores the physics step, so the slowed
            // value can be checked only while the routine is still running.
            if (!routine.IsDone)
            {
                Assert.True(GameTime.TimeScale >= last, "the ramp only goes up");
                Assert.Equal(0.02f * 0.35f, GameTime.FixedDeltaTime, 6); // slowed until the very end
            }
            last = GameTime.TimeScale;
        }
        // 0.65 of scale at 0.5 per real second: 1.3 s, 78 frames.
        Assert.InRange(frames, 77, 79);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
        Assert.False(MyTools.isSlowMotion);
    }

    [Fact]
    public void SlowMotion_SmoothWithFactorNotBelowScale_RestoresInItsFirstStep()
    {
        // The factor 0.8 lies above the current scale of 0.5, so there is no distance to ramp
        // over. The routine ends in its first step and puts back 0.5, not 0.8 or 1.
        GameTime.TimeScale = 0.5f;
        var routine = Tools().StartRoutine(MyTools.SlowMotion(0.8f, 2f, true, true));
        Assert.True(routine.IsDone);
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
        Assert.False(MyTools.isSlowMotion);
    }

    [Fact]
    public void SlowMotion_SecondWhileActive_EndsAtOnceChangingNothing()
    {
        var tools = Tools();
        tools.StartRoutine(MyTools.SlowMotion(0.35f, 2f, false, true));
        // The second routine finds the flag set and finishes at once. If it went on, it would save
        // 0.35 as the normal scale and later restore that.
        var second = tools.StartRoutine(MyTools.SlowMotion(0.1f, 5f, false, true));
        Assert.True(second.IsDone);
        Assert.Equal(0.35f, GameTime.TimeScale);
        Assert.Equal(0.02f * 0.35f, GameTime.FixedDeltaTime, 6);
    }

    /// <summary>
    /// Ways in which a slow motion can be cut off before its time is up. The switch in the test
    /// below turns each into an engine call, with SceneReloaded as the default case.
    /// </summary>
    public enum StopPath
    {
        OwnerDestroyed,
        OwnerDeactivated,
        RoutinesStopped,
        RoutineStopped,
        SceneReloaded,
    }

    [Theory]
    [InlineData(StopPath.OwnerDestroyed, false)]
    [InlineData(StopPath.OwnerDeactivated, false)]
    [InlineData(StopPath.RoutinesStopped, false)]
    [InlineData(StopPath.RoutineStopped, true)]
    [InlineData(StopPath.SceneReloaded, true)]
    public void SlowMotion_StoppedEarly_RestoresTimeScaleAndPhysicsStep(StopPath path, bool smooth)
    {
        // Reloading needs a scene in the build list. The tools object is made after the first
        // load, so it belongs to the scene that the reload replaces.
        world.SetBuildList(new[] { new Tapforge.Engine.Scene.SceneDefinition("level", _ => { }) });
        world.LoadScene(0);
        // A starting scale other than 1 tells restoring the saved value apart from simply
        // resetting to normal speed.
        GameTime.TimeScale = 0.9f;
        var tools = Tools();
        var routine = tools.StartRoutine(MyTools.SlowMotion(0.35f, 2f, smooth, true));
        // Ten frames are 1/6 second, well short of the 2 seconds of the plain case and the (0.9 -
        // 0.35) * 2 = 1.1 seconds of the ramp, so the routine is stopped midway.
        Tick(10);
        Assert.Equal(0.02f * 0.35f, GameTime.FixedDeltaTime, 6);

        switch (path)
        {
            case StopPath.OwnerDestroyed: SceneObject.Destroy(tools.SceneObject); break;
            case StopPath.OwnerDeactivated: tools.SceneObject.SetActive(false); break;
            case StopPath.RoutinesStopped: tools.StopAllRoutines(); break;
            case StopPath.RoutineStopped: routine.Stop(); break;
            default: world.LoadScene(0); break;
        }
        // One more frame runs before the checks, which leaves room for stops that take effect only
        // as a frame is processed.
        Tick();

        Assert.True(routine.IsDone);
        Assert.Equal(0.9f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
        Assert.False(MyTools.isSlowMotion);
        // A later slow motion runs in full instead of ending at once.
        var next = Tools().StartRoutine(MyTools.SlowMotion(0.5f, 0.5f, false, true));
        // If the flag had stayed set, this routine would have ended at once, as a second slow
        // motion does.
        Assert.False(next.IsDone);
        Assert.Equal(0.5f, GameTime.TimeScale);
        TickUntil(() => next.IsDone);
        Assert.Equal(0.9f, GameTime.TimeScale);
    }

    [Fact]
    public void ShakeTransform_MovesWithinStrengthOnTheAxesThenReturnsToStart()
    {
        var tools = Tools();
        var target = new SceneObject("target").Transform;
        var start = new Vector3(1f, 2f, 3f);
        target.LocalPosition = start;
        Tick();
        // The axes vector leaves out Y, so the offset must be exactly zero there, while X and Z
        // may move up to the strength of 0.4.
        var routine = tools.StartRoutine(tools.ShakeTransform(target, new Vector3(1f, 0f, 1f), 0.15f, 0.4f, false));
        var moved = false;
        var frames = 0;
        while (!routine.IsDone && frames < 100)
        {
            var offset = target.LocalPosition - start;
            Assert.Equal(0f, offset.Y);
            // The strength limits the length of the whole offset and not each axis alone; the
            // small margin covers float rounding.
            Assert.True(offset.Length() <= 0.4f + 1e-5f);
            if (offset.LengthSquared() > 0f) moved = true;
            Tick();
            frames++;
        }
        Assert.True(moved);
        Assert.True(routine.IsDone);
        // The comparison is exact, so the start position has to be stored and set again. Taking
        // the offsets back off could leave a rounding error.
        Assert.Equal(start, target.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShakeTransform_CountsGameOrRealTime(bool unscaledTime)
    {
        var tools = Tools();
        var target = new SceneObject("target").Transform;
        // At half speed the two clocks differ: 0.2 seconds last 12 frames in real time but 24 in
        // game time, where a frame counts for only 1/120 second.
        GameTime.TimeScale = 0.5f;
        Tick();
        var routine = tools.StartRoutine(tools.ShakeTransform(target, Vector3.One, 0.2f, 0.4f, unscaledTime));
        var frames = TickUntil(() => routine.IsDone);
        // One shake per frame, at its end: 1/60 real or 1/120 game seconds off the duration.
        var expected = unscaledTime ? 12 : 24;
        Assert.InRange(frames, expected - 1, expected + 1);
        Assert.Equal(Vector3.Zero, target.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ShakeTransform_NoDuration_OnlyPutsTheTargetBack(float duration)
    {
        // A duration of zero or less finishes in the first step, with no frame in which the target
        // is seen displaced.
        var tools = Tools();
        var target = new SceneObject("target").Transform;
        target.LocalPosition = new Vector3(4f, 5f, 6f);
        var routine = tools.StartRoutine(tools.ShakeTransform(target, Vector3.One, duration));
        Assert.True(routine.IsDone);
        Assert.Equal(new Vector3(4f, 5f, 6f), target.LocalPosition);
    }

    /// <summary>
    /// Records what AnimCounting reports. Shown pairs each number with the game time at which it
    /// appeared, and Anim lists the calls that switch the animation on or off.
    /// </summary>
    private sealed class Counter
    {
        public int Target;
        public readonly List<(int Value, float At)> Shown = new();
        public readonly List<bool> Anim = new();

        /// <summary>
        /// The target is passed as a function that reads the field, so a test can change Target
        /// while the count is running and the routine will see it.
        /// </summary>
        public IEnumerator<object?> Run(int amount) =>
            MyTools.AnimCounting(() => Target, amount, v => Shown.Add((v, GameTime.Elapsed)), a => Anim.Add(a));
    }

    [Fact]
    public void AnimCounting_ZeroAmount_ReportsOnceThenNotAnimating()
    {
        // With nothing to count the number is still shown once, and the animation is reported as
        // off without ever having been on.
        var c = new Counter { Target = 7 };
        var routine = Tools().StartRoutine(c.Run(0));
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { 7 }, c.Shown.ConvertAll(s => s.Value));
        Assert.Equal(new[] { false }, c.Anim);
    }

    [Fact]
    public void AnimCounting_ThreeUnits_WaitsAQuarterOverUnitsLeft()
    {
        // Counting starts at 10 - 3 = 7, and 8 appears in the first step. The waits are 0.25
        // divided by the units left: 0.083, then 0.125, then 0.25 seconds.
        var c = new Counter { Target = 10 };
        var routine = Tools().StartRoutine(c.Run(3));
        var frames = TickUntil(() => routine.IsDone);
        Assert.Equal(new[] { 8, 9, 10 }, c.Shown.ConvertAll(s => s.Value));
        Assert.Equal(new[] { true, false }, c.Anim);
        // Each wait ends at the first frame at or after it.
        AssertWait(c.Shown[1].At - c.Shown[0].At, 0.25f / 3f);
        AssertWait(c.Shown[2].At - c.Shown[1].At, 0.25f / 2f);
        // After the last number a full 0.25 seconds passes before the routine ends. The sum holds
        // only if the game clock stood at zero when the routine started.
        Assert.InRange(frames * Frame - c.Shown[2].At, 0.25f - 1e-4f, 0.25f + Frame + 1e-4f);
        // One cached wait for each distinct length, which requires the dictionary to be empty when
        // the test begins.
        Assert.Equal(3, MyTools.WaitDictionary.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(20)]
    [InlineData(-8)]
    public void AnimCounting_WholeCount_LastsAQuarterTimesTheHarmonicSum(int amount)
    {
        var c = new Counter { Target = 100 };
        var routine = Tools().StartRoutine(c.Run(amount));
        var frames = TickUntil(() => routine.IsDone);
        var n = Math.Abs(amount);
        var harmonic = 0f;
        // For 5 units the sum is 1 + 1/2 + 1/3 + 1/4 + 1/5 = 2.283, so the count lasts about 0.57
        // seconds. A negative amount counts down over the same time, from 108 to 100 for -8.
        for (var k = 1; k <= n; k++) harmonic += 1f / k;
        var seconds = frames * Frame;
        // Never shorter than the sum, and at most one frame longer per unit (a wait ends on a frame).
        Assert.InRange(seconds, 0.25f * harmonic - 1e-4f, 0.25f * harmonic + n * Frame + 1e-4f);
        // With 20 units the first wait is 0.0125 seconds, less than a frame, and must still take
        // one, so no two numbers appear in the same frame.
        Assert.True(frames >= n, "at least one frame per unit");
        Assert.Equal(n, c.Shown.Count);
        Assert.Equal(100, c.Shown[^1].Value);
        for (var i = 1; i < c.Shown.Count; i++) Assert.Equal(1, Math.Abs(c.Shown[i].Value - c.Shown[i - 1].Value));
    }

    [Fact]
    public void AnimCounting_TargetChangesWhileRunning_FollowsAndTurnsBack()
    {
        var c = new Counter { Target = 10 };
        var routine = Tools().StartRoutine(c.Run(5)); // shows 6 at once
        Tick();
        c.Target = 20;
        TickUntil(() => c.Shown[^1].Value >= 12);
        // The shown value is 12 by now, so the count goes 11, 10, 9 in single steps. Anim still
        // holds one true and one false, as turning back is not a new start.
        c.Target = 9; // now below the shown value: the count turns back
        TickUntil(() => routine.IsDone);
        var values = c.Shown.ConvertAll(s => s.Value);
        Assert.Equal(9, values[^1]);
        Assert.Contains(12, values);
        for (var i = 1; i < values.Count; i++) Assert.Equal(1, Math.Abs(values[i] - values[i - 1]));
        Assert.Equal(new[] { true, false }, c.Anim);
    }

    /// <summary>
    /// One decimal is kept and a trailing zero dropped, so 12345 gives 12.3k and seven billion
    /// gives 7B. Negative numbers are printed in full.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1500L, "1.5k")]
    [InlineData(12345L, "12.3k")]
    [InlineData(2_500_000L, "2.5M")]
    [InlineData(7_000_000_000L, "7B")]
    [InlineData(3_200_000_000_000L, "3.2T")]
    [InlineData(4_000_000_000_000_000L, "4q")]
    [InlineData(-1500L, "-1500")]
    [InlineData(long.MaxValue, "9223.4q")] // past the last suffix: it keeps the last one
    public void AbbreviateNumber_Table(long num, string expected)
    {
        // The expected texts use a decimal point, so the culture is fixed for the call. It is put
        // back afterwards, because it would otherwise leak into other code on the thread.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, MyTools.AbbreviateNumber(num));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A wait is noticed only on a frame, so it may run up to one frame long but never short, apart
    /// from a small rounding margin.
    /// </summary>
    private static void AssertWait(float measured, float wait) =>
        Assert.InRange(measured, wait - 1e-4f, wait + Frame + 1e-4f);
}
