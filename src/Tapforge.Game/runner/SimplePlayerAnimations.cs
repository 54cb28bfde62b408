using Tapforge.Engine.Animation;
using Tapforge.Game.Characters;
using B = Tapforge.Game.Characters.StickmanRig.Bones;

namespace Tapforge.Game.Runner;

/// <summary>
/// The simple player's animation controller over the stickman rig: "Dynamic Idle" until it runs,
/// the runner's run cycle while "isRunning", a tucked "Jump" on its trigger, and a slide on its
/// trigger that leans back low (head under 1.35 units, so the sliding body fits under a bar) and
/// sways between two poses as "SlidePingPong" swings, until "Sliding" is cleared.
/// </summary>
public static class SimplePlayerAnimations
{
    public const string Run = "Run";
    public const string Slide = "Slide";
    public const string SlideSway = "SlideSway";

    public static AnimationController Create()
    {
        var c = new AnimationController("SimplePlayer");
        c.AddBool(SimplePlayer.SlidingParam);
        c.AddBool(SimplePlayer.RunningParam);
        c.AddFloat(SimplePlayer.SlidePingPongParam);
        c.AddTrigger(SimplePlayer.SlideTrigger);
        c.AddTrigger(SimplePlayer.JumpTrigger);

        var idle = c.AddState(SimplePlayer.IdleState, StickmanAnimations.IdleClip(), "Idle");
        var run = c.AddState(Run, RunnerAnimations.RunClip(), "Run");
        var jump = c.AddState(SimplePlayer.JumpState, JumpClip(), "Jump");
        var slide = c.AddState(Slide, SlideClip(Low(0f)), "Slide");
        var sway = c.AddState(SlideSway, SlideClip(Low(1f)), "Slide");
        c.DefaultState = idle;

        idle.AddTransition(run).When(SimplePlayer.RunningParam).Over(0.12f);
        run.AddTransition(idle).When(SimplePlayer.RunningParam, ConditionMode.IfNot).Over(0.2f);
        c.AddAnyStateTransition(jump).When(SimplePlayer.JumpTrigger).NotToSelf().Over(0.06f);
        c.AddAnyStateTransition(slide).When(SimplePlayer.SlideTrigger).NotToSelf().Over(0.12f);
        jump.AddTransition(run).WithExitTime(1f).When(SimplePlayer.RunningParam).Over(0.12f);
        jump.AddTransition(idle).WithExitTime(1f).Over(0.15f);
        foreach (var s in new[] { slide, sway })
        {
            s.AddTransition(run).When(SimplePlayer.SlidingParam, ConditionMode.IfNot).Over(0.15f);
        }
        slide.AddTransition(sway).When(SimplePlayer.SlidePingPongParam, ConditionMode.Greater, 0.5f).Over(0.5f);
        sway.AddTransition(slide).When(SimplePlayer.SlidePingPongParam, ConditionMode.Less, 0.5f).Over(0.5f);
        return c;
    }

    // Knees up and arms thrown up on the way up, legs reaching down again for the landing.
    private static AnimationClip JumpClip() => StickmanAnimations.Clip("Jump", false,
        (0f, StickmanAnimations.Guard().Set(B.LegL, -30f, 0f, -6f).Set(B.ShinL, 50f, 0f, 0f).Set(B.LegR, -20f, 0f, 6f).Set(B.ShinR, 40f, 0f, 0f).Hips(0f, -0.1f, 0f)),
        (0.15f, Tuck()),
        (0.45f, Tuck().Set(B.LegL, -75f, 0f, -8f).Set(B.LegR, -65f, 0f, 8f)),
        (0.7f, StickmanAnimations.Guard().Set(B.LegL, -25f, 0f, -6f).Set(B.ShinL, 20f, 0f, 0f).Set(B.LegR, -15f, 0f, 6f).Set(B.ShinR, 15f, 0f, 0f)));

    private static StickmanAnimations.Pose Tuck() => StickmanAnimations.Guard()
        .Set(B.Spine, 12f, 0f, 0f)
        .Set(B.LegL, -70f, 0f, -8f).Set(B.ShinL, 95f, 0f, 0f)
        .Set(B.LegR, -55f, 0f, 8f).Set(B.ShinR, 100f, 0f, 0f)
        .Set(B.ArmL, -150f, 0f, -25f).Set(B.ForeArmL, -20f, 0f, 0f)
        .Set(B.ArmR, -150f, 0f, 25f).Set(B.ForeArmR, -20f, 0f, 0f);

    /// <summary>Leaning back with the legs out in front and the hands trailing; <paramref name="sway"/> 0 or 1 picks one end of the sway.</summary>
    private static StickmanAnimations.Pose Low(float sway) => StickmanAnimations.Guard()
        .Set(B.Spine, -42f + 6f * sway, 4f - 8f * sway, 0f)
        .Set(B.Head, 30f, 0f, 0f)
        .Set(B.LegL, -82f, 0f, -6f).Set(B.ShinL, 4f, 0f, 0f)
        .Set(B.LegR, -72f + 4f * sway, 0f, 6f).Set(B.ShinR, 14f, 0f, 0f)
        .Set(B.ArmL, 35f, 0f, -35f - 8f * sway).Set(B.ForeArmL, -10f, 0f, 0f)
        .Set(B.ArmR, 35f, 0f, 35f + 8f * sway).Set(B.ForeArmR, -10f, 0f, 0f)
        .Hips(0f, -0.6f + 0.03f * sway, 0f);

    private static AnimationClip SlideClip(StickmanAnimations.Pose pose) =>
        StickmanAnimations.Clip("Slide", true, (0f, pose), (0.5f, pose));
}
