/*
 * Checks the animation state machine and clip playback by ticking a world in fixed steps of 1/60 s
 * and reading back states, parameters, bone poses and event counts. A test builds a controller,
 * from Fighter or by hand, attaches it through Make, sets parameters, then advances time with Run
 * or single ticks. Parameters only queue a change: transitions are taken during a tick, so
 * assertions on a new state come after one, while Play takes effect without it. Expected times are
 * chosen a few frames away from a boundary, so a one-frame shift does not decide the result.
 */
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Animation;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel. That matters here because
/// scene objects are created without naming a world, and one test listens to the static log event.
/// </summary>
[Collection("World")]
public sealed class AnimatorTests : EngineTestBase
{
    private const float Frame = 1f / 60f;
    /// <summary>Idle (looping, 1 s) --"Attack"--> Attack (one-shot, 0.5 s) --exit 1--> Idle; any state --"Hit"--> Hit.</summary>
    private static AnimationController Fighter()
    {
        // The parameters must carry exactly the names used by the conditions below and by the
        // tests, since they are looked up by string.
        var c = new AnimationController("fighter");
        c.AddTrigger("Attack");
        c.AddTrigger("Hit");
        c.AddBool("Knockout");
        c.AddFloat("Speed");
        c.AddInt("Combo");
        // The state added first is the one the animator starts in, so Idle has to stay ahead of
        // the others. The last argument is the tag, which for Idle equals its name and for the
        // other two differs.
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true) { Length = 1f }, "Idle");
        var attack = c.AddState("Attack", new AnimationClip("attack", loop: false) { Length = 0.5f }, "Fight");
        var hit = c.AddState("Hit", new AnimationClip("hit", loop: false) { Length = 0.5f }, "Hurt");
        idle.AddTransition(attack).When("Attack");
        attack.AddTransition(idle).WithExitTime(1f);
        hit.AddTransition(idle).WithExitTime(1f);
        // NotToSelf keeps a second Hit from restarting the state while it plays; the trigger then
        // stays set.
        c.AddAnyStateTransition(hit).When("Hit").NotToSelf();
        return c;
    }

    /// <summary>
    /// Bone paths in clips are resolved from the object that carries the animator, so tests that
    /// check poses pass their own rig root; the others get a bare object.
    /// </summary>
    private Animator Make(AnimationController controller, SceneObject? obj = null)
    {
        obj ??= new SceneObject("fighter");
        var a = obj.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    private void Run(float seconds)
    {
        // Rounded rather than truncated, because the float division can land just under a whole
        // number: 0.4 s must give 24 frames, not 23.
        var frames = (int)float.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    [Fact]
    public void SetTrigger_TransitionTakesIt_StateChangesAndTriggerIsConsumed()
    {
        var a = Make(Fighter());
        world.Tick(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        a.SetTrigger("Attack");
        // GetBool also reads a trigger, true while it is pending. The check before the tick shows
        // that setting it alone changes nothing yet.
        Assert.True(a.GetBool("Attack"));
        world.Tick(Frame);

        Assert.True(a.GetCurrentStateInfo().IsName("Attack"));
        Assert.True(a.GetCurrentStateInfo().IsTag("Fight"));
        Assert.False(a.GetBool("Attack"));
    }

    [Fact]
    public void ExitTime_OneShotStateEnds_ReturnsToIdleAfterItsLength()
    {
        var a = Make(Fighter());
        a.SetTrigger("Attack");
        world.Tick(Frame);
        // With the tick above this is 25 frames, about 0.42 s, still inside the 0.5 s attack. The
        // next 9 frames bring it to about 0.57 s, past exit time 1.
        Run(0.4f);
        Assert.True(a.GetCurrentStateInfo().IsName("Attack"));
        Run(0.15f);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Trigger_NoTransitionFromCurrentState_StaysSetUntilOneTakesIt()
    {
        var c = new AnimationController();
        c.AddTrigger("Go");
        var a0 = c.AddState("A", new AnimationClip("a", false) { Length = 0.5f });
        var b = c.AddState("B", new AnimationClip("b"));
        var d = c.AddState("C", new AnimationClip("c"));
        // Leaving A depends on time alone, so Go cannot be used there; only the transition out of
        // B asks for it.
        a0.AddTransition(b).WithExitTime(1f);
        b.AddTransition(d).When("Go");
        var anim = Make(c);

        anim.SetTrigger("Go");
        Run(0.25f);
        Assert.True(anim.GetCurrentStateInfo().IsName("A"));
        Assert.True(anim.GetBool("Go"));

        // 39 frames in total, 0.65 s: A ends at 0.5 s, B is entered, and the waiting trigger
        // carries the animator on to C within the same run.
        Run(0.4f);
        Assert.True(anim.GetCurrentStateInfo().IsName("C"));
        Assert.False(anim.GetBool("Go"));
    }

    [Fact]
    public void ResetTrigger_BeforeTheStep_NoTransition()
    {
        var a = Make(Fighter());
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        Run(0.1f);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void NormalizedTime_LoopingState_KeepsGrowingPastOne()
    {
        var a = Make(Fighter());
        Run(1.5f);
        var info = a.GetCurrentStateInfo();
        // 90 frames of a 1 s loop give 1.5: the whole part counts finished loops and the fraction
        // is the position in the current one.
        Assert.Equal(1.5f, info.NormalizedTime, 2);
        Assert.Equal(1f, info.Length, 3);
    }

    [Fact]
    public void Speed_Doubled_NormalizedTimeGrowsTwiceAsFast()
    {
        var a = Make(Fighter());
        a.Speed = 2f;
        // 15 frames are 0.25 s of world time, doubled to 0.5 of the 1 s clip.
        Run(0.25f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 2);
    }

    [Fact]
    public void AnyStateTransition_FromEveryState_AndNotToItself()
    {
        var a = Make(Fighter());
        a.SetTrigger("Attack");
        world.Tick(Frame);
        a.SetTrigger("Hit");
        world.Tick(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Hit"));
        // Kept to show below that the state goes on playing: a restart would put the time back
        // instead of letting it grow.
        var t = a.GetCurrentStateInfo().NormalizedTime;

        // Already in Hit: the any-state transition refuses itself, and the trigger waits.
        a.SetTrigger("Hit");
        world.Tick(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Hit"));
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > t);
        Assert.True(a.GetBool("Hit"));
    }

    [Fact]
    public void IsName_LayerPrefix_Matches()
    {
        var a = Make(Fighter());
        // Read before any tick, so the starting state must be visible as soon as the controller is
        // assigned.
        var info = a.GetCurrentStateInfo();
        Assert.True(info.IsName("Base Layer.Idle"));
        // A plain suffix comparison would accept this one; the name must match whole, with or
        // without the layer prefix.
        Assert.False(info.IsName("dle"));
        Assert.False(info.IsName("Attack"));
        Assert.True(info.IsTag("Idle"));
        Assert.False(info.IsTag("Fight"));
    }

    /// <summary>
    /// The floatOrBool column feeds Speed, or Knockout where nonzero means true; intValue feeds
    /// Combo. Rows with the value equal to the threshold pin Greater and Less as strict: 0.5
    /// against 0.5 fails both.
    /// </summary>
    [Theory]
    [InlineData("Speed", ConditionMode.Greater, 0.5f, 0.6f, 0, true)]
    [InlineData("Speed", ConditionMode.Greater, 0.5f, 0.5f, 0, false)]
    [InlineData("Speed", ConditionMode.Less, 0.5f, 0.4f, 0, true)]
    [InlineData("Speed", ConditionMode.Less, 0.5f, 0.5f, 0, false)]
    [InlineData("Combo", ConditionMode.Equals, 3f, 0f, 3, true)]
    [InlineData("Combo", ConditionMode.Equals, 3f, 0f, 2, false)]
    [InlineData("Combo", ConditionMode.Greater, 2f, 0f, 3, true)]
    [InlineData("Combo", ConditionMode.NotEqual, 3f, 0f, 3, false)]
    [InlineData("Knockout", ConditionMode.If, 0f, 1f, 0, true)]
    [InlineData("Knockout", ConditionMode.IfNot, 0f, 1f, 0, false)]
    public void Condition_ParameterAgainstThreshold_TransitionOnlyWhenItHolds(string parameter, ConditionMode mode, float threshold, float floatOrBool, int intValue, bool expected)
    {
        var c = Fighter();
        var target = c.AddState("Target", new AnimationClip("target"));
        // The triggers stay unset in this test, so this is the only way out of Idle and the result
        // depends on the one condition.
        c.FindState("Idle")!.AddTransition(target).When(parameter, mode, threshold);
        var a = Make(c);
        a.SetFloat("Speed", parameter == "Speed" ? floatOrBool : 0f);
        a.SetInt("Combo", intValue);
        a.SetBool("Knockout", parameter == "Knockout" && floatOrBool != 0f);
        world.Tick(Frame);
        Assert.Equal(expected, a.GetCurrentStateInfo().IsName("Target"));
    }

    [Fact]
    public void ExitTimeAndCondition_ConditionEarly_WaitsForTheExitTime()
    {
        var c = new AnimationController();
        c.AddBool("Ready");
        var a0 = c.AddState("A", new AnimationClip("a", true) { Length = 1f });
        var b = c.AddState("B", new AnimationClip("b"));
        a0.AddTransition(b).WithExitTime(0.75f).When("Ready");
        var anim = Make(c);
        anim.SetBool("Ready", true);
        // Ready holds from the start, yet at 0.5 s the exit time of 0.75 has not come. After 18
        // more frames, at 0.8 s, both hold.
        Run(0.5f);
        Assert.True(anim.GetCurrentStateInfo().IsName("A"));
        Run(0.3f);
        Assert.True(anim.GetCurrentStateInfo().IsName("B"));
    }

    [Fact]
    public void CrossFade_HalfWay_PoseBlendsAndCurrentStateIsTheOldOne()
    {
        var obj = new SceneObject("rig");
        var bone = new SceneObject("Bone", obj.Transform);
        var c = new AnimationController();
        c.AddTrigger("Go");
        // Both clips hold Bone still, at X 0 and X 10, so its X shows the blend weight directly.
        var a0 = c.AddState("A", new AnimationClip("a").AddPositionKey("Bone", 0f, Vector3.Zero).AddPositionKey("Bone", 1f, Vector3.Zero));
        var b = c.AddState("B", new AnimationClip("b").AddPositionKey("Bone", 0f, new Vector3(10, 0, 0)).AddPositionKey("Bone", 1f, new Vector3(10, 0, 0)));
        a0.AddTransition(b).When("Go").Over(0.5f);
        var anim = Make(c, obj);

        anim.SetTrigger("Go");
        world.Tick(Frame);
        Run(0.25f);
        Assert.True(anim.IsInTransition);
        Assert.True(anim.GetCurrentStateInfo().IsName("A"));
        Assert.True(anim.GetNextStateInfo().IsName("B"));
        // About half of the 0.5 s fade gives X near 5; the range leaves room for the tick that
        // started the fade.
        Assert.InRange(bone.Transform.LocalPosition.X, 4.5f, 5.5f);

        Run(0.3f);
        Assert.False(anim.IsInTransition);
        Assert.True(anim.GetCurrentStateInfo().IsName("B"));
        Assert.Equal(10f, bone.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_KnownState_JumpsAtOnce_UnknownStateKeepsTheCurrent()
    {
        var a = Make(Fighter());
        Run(0.3f);
        a.Play("Hit", 0.5f);
        Assert.True(a.GetCurrentStateInfo().IsName("Hit"));
        // No tick has run since Play, so the time is exactly the normalized start passed in.
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 4);

        var warnings = 0;
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings++; }
        Log.Written += OnLog;
        try
        {
            a.Play("Nope");
            a.SetTrigger("Nope");
        }
        finally
        {
            // The event is static: a handler left attached would go on counting warnings from
            // later tests.
            Log.Written -= OnLog;
        }
        Assert.True(a.GetCurrentStateInfo().IsName("Hit"));
        // One warning from the unknown state and one from the unknown trigger; neither throws.
        Assert.Equal(2, warnings);
    }

    [Fact]
    public void Clip_KeyframedBones_PosedAtKnownTimes()
    {
        var rig = new SceneObject("rig");
        var hips = new SceneObject("Hips", rig.Transform);
        var leg = new SceneObject("LeftUpLeg", hips.Transform);
        var clip = new AnimationClip("swing", loop: false)
            .AddRotationKey("Hips/LeftUpLeg", 0f, new Vector3(0, 0, 0))
            .AddRotationKey("Hips/LeftUpLeg", 1f, new Vector3(0, 90, 0))
            .AddPositionKey("Hips", 0f, Vector3.Zero)
            .AddPositionKey("Hips", 1f, new Vector3(0, 2, 0));
        var c = new AnimationController();
        c.AddState("Swing", clip);
        var a = Make(c, rig);

        Run(0.5f);
        // Counts bones, not keys: four keys on two paths bind two.
        Assert.Equal(2, a.BoundBoneCount);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, leg.Transform.LocalRotation), 1);
        Assert.Equal(1f, hips.Transform.LocalPosition.Y, 1);

        Run(1f);
        // Past its end a one-shot clip holds the last key.
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, leg.Transform.LocalRotation), 1);
        Assert.Equal(2f, hips.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Clip_SmoothInterpolation_EasesAtTheKeys()
    {
        var rig = new SceneObject("rig");
        var bone = new SceneObject("B", rig.Transform);
        var clip = new AnimationClip("ease", loop: false) { Interpolation = Interpolation.Smooth }
            .AddPositionKey("B", 0f, Vector3.Zero)
            .AddPositionKey("B", 1f, new Vector3(1, 0, 0));
        var c = new AnimationController();
        c.AddState("S", clip);
        Make(c, rig);
        Run(0.25f);
        // Smoothstep(0.25) = 0.15625, well below the linear 0.25.
        Assert.Equal(0.15625f, bone.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void ClipEvent_LoopingClip_FiresOncePerLoopAtItsTime()
    {
        var obj = new SceneObject("bender");
        var receiver = obj.AddComponent<EventReceiver>();
        var clip = new AnimationClip("loop", loop: true) { Length = 1f }.AddEvent(0.5f, "OnStep").AddEvent(0f, "OnStart");
        var c = new AnimationController();
        c.AddState("L", clip);
        Make(c, obj);

        // 27 frames, 0.45 s: the event at time 0 has fired as playback began, the one at 0.5 s has
        // not.
        Run(0.45f);
        Assert.Equal(0, receiver.Steps);
        Assert.Equal(1, receiver.Starts);
        Run(0.1f);
        Assert.Equal(1, receiver.Steps);
        Run(2.5f);
        // 183 frames are 3.05 s. Steps fall at 0.5, 1.5 and 2.5 s, making 3; starts fall at 0, 1,
        // 2 and 3 s, making 4.
        Assert.Equal(3, receiver.Steps);
        Assert.Equal(4, receiver.Starts);
    }

    [Fact]
    public void ClipEvent_AnimatorOnChild_ReachesTheParentsComponent()
    {
        var root = new SceneObject("character");
        var receiver = root.AddComponent<EventReceiver>();
        var model = new SceneObject("model", root.Transform);
        // The event sits exactly on the clip's end, and must fire once even though the one-shot
        // state is held long afterwards.
        var clip = new AnimationClip("once", loop: false) { Length = 0.5f }.AddEvent(0.5f, "OnStep");
        var c = new AnimationController();
        c.AddState("Once", clip);
        Make(c, model);
        Run(2f);
        Assert.Equal(1, receiver.Steps);
    }

    [Fact]
    public void Tick_AnimatorsWithTransitionsAndEvents_AllocatesNothingOnceWarm()
    {
        var rig = new SceneObject("rig");
        var bone = new SceneObject("Bone", rig.Transform);
        rig.AddComponent<EventReceiver>();
        var c = Fighter();
        c.FindState("Idle")!.Clip!.AddRotationKey("Bone", 0f, Vector3.Zero).AddRotationKey("Bone", 1f, new Vector3(0, 90, 0)).AddEvent(0.5f, "OnStep");
        c.FindState("Attack")!.Clip!.AddPositionKey("Bone", 0f, Vector3.Zero).AddPositionKey("Bone", 0.5f, Vector3.One);
        c.AddAnyStateTransition(c.FindState("Attack")!).When("Speed", ConditionMode.Greater, 100f);
        var a = Make(c, rig);
        // Warms up first, so one-time allocations such as binding bones stay out of the
        // measurement. A trigger every 40 frames, about 0.67 s, leaves the 0.5 s attack time to
        // return to Idle.
        for (var i = 0; i < 300; i++)
        {
            if (i % 40 == 0) a.SetTrigger("Attack");
            world.Tick(Frame);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++)
        {
            if (i % 40 == 0) a.SetTrigger("Attack");
            // From i = 101 on, Speed exceeds 100 and the any-state condition holds as well, so
            // that path is measured too.
            a.SetFloat("Speed", i);
            _ = a.GetCurrentStateInfo().IsTag("Idle");
            world.Tick(Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the animator really posed the bone; an idle one would also allocate nothing.
        Assert.NotEqual(Quaternion.Identity, bone.Transform.LocalRotation);
    }

    private sealed class EventReceiver : Component
    {
        public int Steps;
        public int Starts;

        /// <summary>
        /// Clip events find these methods by their name as a string, so renaming one silences its
        /// event without a compile error. OnStart being private shows that non-public methods are
        /// reached too.
        /// </summary>
        public void OnStep() => Steps++;

        private void OnStart() => Starts++;
    }
}
