/*
 * Builds the runner's state machine and poses its run and cheer clips in code, while the idle and
 * death clips come from StickmanAnimations. Shared calls Create on first use and hands out that
 * same controller until ResetStatics drops it. Running follows a bool that has to be set and
 * cleared; death and cheer are triggers that can interrupt any state.
 */
using Tapforge.Engine.Animation;
using Tapforge.Game.Characters;
using B = Tapforge.Game.Characters.StickmanRig.Bones;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's animation controller over the stickman rig: idle until the game starts, a run
/// cycle while moving, a fall when it dies and a cheer when the level is won.
/// </summary>
public static class RunnerAnimations
{
    /// <summary>
    /// Run, Death and Cheer each name both a state and the parameter that leads to it; Idle names
    /// only a state, reached by default or when Run is cleared.
    /// </summary>
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Death = "Death";
    public const string Cheer = "Cheer";

    private static AnimationController? _shared;

    /// <summary>One controller serves every runner (animators keep their own state).</summary>
    public static AnimationController Shared => _shared ??= Create();

    internal static void ResetStatics() => _shared = null;

    public static AnimationController Create()
    {
        var c = new AnimationController("Runner");
        c.AddBool(Run);
        c.AddTrigger(Death);
        c.AddTrigger(Cheer);
        var idle = c.AddState(Idle, StickmanAnimations.IdleClip(), "Idle");
        var run = c.AddState(Run, RunClip(), "Run");
        var death = c.AddState(Death, StickmanAnimations.DeathClip(), "Death");
        var cheer = c.AddState(Cheer, CheerClip(), "Cheer");
        c.DefaultState = idle;
        idle.AddTransition(run).When(Run).Over(0.12f);
        run.AddTransition(idle).When(Run, ConditionMode.IfNot).Over(0.2f);
        // NotToSelf keeps a repeated trigger from restarting the clip. Neither state has a
        // transition back to idle or run, so only the other trigger leads out.
        c.AddAnyStateTransition(death).When(Death).NotToSelf().Over(0.08f);
        c.AddAnyStateTransition(cheer).When(Cheer).NotToSelf().Over(0.2f);
        return c;
    }

    // One stride each half: the forward leg reaches out, the back leg kicks up, arms swing against them.
    private static StickmanAnimations.Pose Stride(float side, float bob) => StickmanAnimations.Guard()
        .Set(B.Spine, 14f, -6f * side, 0f)
        .Set(B.Head, -10f, 0f, 0f)
        .Set(B.LegL, -42f * side, 0f, -4f).Set(B.ShinL, side > 0f ? 18f : 75f, 0f, 0f)
        .Set(B.LegR, 42f * side, 0f, 4f).Set(B.ShinR, side > 0f ? 75f : 18f, 0f, 0f)
        .Set(B.ArmL, 38f * side, 0f, -10f).Set(B.ForeArmL, -85f, 0f, 0f)
        .Set(B.ArmR, -38f * side, 0f, 10f).Set(B.ForeArmR, -85f, 0f, 0f)
        .Hips(0f, bob, 0f);

    /// <summary>
    /// Mid-stride pose: with side 1 the left leg carries nearly straight (shin 20) while the right
    /// folds (shin 95) to swing through.
    /// </summary>
    private static StickmanAnimations.Pose Passing(float side) => StickmanAnimations.Guard()
        .Set(B.Spine, 14f, 0f, 0f)
        .Set(B.Head, -10f, 0f, 0f)
        .Set(B.LegL, side > 0f ? 0f : -10f, 0f, -4f).Set(B.ShinL, side > 0f ? 20f : 95f, 0f, 0f)
        .Set(B.LegR, side > 0f ? -10f : 0f, 0f, 4f).Set(B.ShinR, side > 0f ? 95f : 20f, 0f, 0f)
        .Set(B.ArmL, 0f, 0f, -10f).Set(B.ForeArmL, -85f, 0f, 0f)
        .Set(B.ArmR, 0f, 0f, 10f).Set(B.ForeArmR, -85f, 0f, 0f)
        .Hips(0f, 0.04f, 0f);

    /// <summary>
    /// Each Passing takes the sign of the Stride before it, so the folded leg is the one that
    /// reaches forward next. The last key repeats the first, which closes the cycle without a jump.
    /// </summary>
    internal static AnimationClip RunClip() => StickmanAnimations.Clip("Run", true,
        (0f, Stride(1f, -0.05f)),
        (0.15f, Passing(1f)),
        (0.3f, Stride(-1f, -0.05f)),
        (0.45f, Passing(-1f)),
        (0.6f, Stride(1f, -0.05f)));

    /// <summary>
    /// The hip lift divides by 15, the peak wave CheerClip passes: there the arms open from 30 to
    /// 45 and the hips rise 0.02.
    /// </summary>
    private static StickmanAnimations.Pose ArmsUp(float wave) => StickmanAnimations.Guard()
        .Set(B.Spine, -4f, 0f, 0f)
        .Set(B.ArmL, -160f, 0f, -30f - wave).Set(B.ForeArmL, -20f, 0f, 0f)
        .Set(B.ArmR, -160f, 0f, 30f + wave).Set(B.ForeArmR, -20f, 0f, 0f)
        .Hips(0f, 0.02f * wave / 15f, 0f);

    private static AnimationClip CheerClip() => StickmanAnimations.Clip("Cheer", true,
        (0f, ArmsUp(0f)),
        (0.35f, ArmsUp(15f)),
        (0.7f, ArmsUp(0f)));
}
