using Tapforge.Engine.Animation;
using Tapforge.Game.Characters;
using B = Tapforge.Game.Characters.StickmanRig.Bones;
using Pose = Tapforge.Game.Characters.StickmanAnimations.Pose;
using C = Tapforge.Game.Waterbending._CharacterController;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// The bender's animation controller, keyframed on the stickman rig: a bending stance at rest,
/// a step to either side while "Turn" is off zero (its sign picks the side), and one clip per
/// ability, each carrying the event that makes the water happen at the right frame (hands
/// together in front for the ball, the right arm's thrust for the throw, the arms' downward sweep
/// for the bend, both palms pushed forward for the tube).
/// </summary>
public static class BenderAnimations
{
    public const string Idle = "Idle";
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string CreateBall = "CreateBall";
    public const string ThrowBall = "ThrowBall";
    public const string Bend = "Bend";
    public const string Tube = "Tube";

    /// <summary>Where in each clip its event fires (normalized time).</summary>
    public const float CreateEventAt = 0.6f;
    public const float ThrowEventAt = 0.45f;
    public const float BendEventAt = 0.5f;
    public const float TubeEventAt = 0.4f;

    private static AnimationController? _shared;

    /// <summary>One controller serves every bender (animators keep their own state); files name it "waterbending/Bender".</summary>
    public static AnimationController Shared => _shared ??= Create();

    public static AnimationController Create()
    {
        var c = new AnimationController("Bender");
        c.AddTrigger(C.CreateWaterBallTrigger);
        c.AddTrigger(C.ThrowWaterBallTrigger);
        c.AddTrigger(C.WaterBendTrigger);
        c.AddTrigger(C.WaterTubeTrigger);
        c.AddFloat(C.TurnFloat);

        var idle = c.AddState(Idle, IdleClip(), Idle);
        var left = c.AddState(TurnLeft, StepClip(TurnLeft, -1f), "Turn");
        var right = c.AddState(TurnRight, StepClip(TurnRight, 1f), "Turn");
        var create = c.AddState(CreateBall, CreateClip(), "Ability");
        var thrown = c.AddState(ThrowBall, ThrowClip(), "Ability");
        var bend = c.AddState(Bend, BendClip(), "Ability");
        var tube = c.AddState(Tube, TubeClip(), "Ability");
        c.DefaultState = idle;

        c.AddAnyStateTransition(create).When(C.CreateWaterBallTrigger).Over(0.08f);
        c.AddAnyStateTransition(thrown).When(C.ThrowWaterBallTrigger).Over(0.08f);
        c.AddAnyStateTransition(bend).When(C.WaterBendTrigger).Over(0.08f);
        c.AddAnyStateTransition(tube).When(C.WaterTubeTrigger).Over(0.08f);
        idle.AddTransition(right).When(C.TurnFloat, ConditionMode.Greater, 0.01f).Over(0.06f);
        idle.AddTransition(left).When(C.TurnFloat, ConditionMode.Less, -0.01f).Over(0.06f);
        right.AddTransition(idle).When(C.TurnFloat, ConditionMode.Less, 0.01f).Over(0.1f);
        left.AddTransition(idle).When(C.TurnFloat, ConditionMode.Greater, -0.01f).Over(0.1f);
        foreach (var ability in new[] { create, thrown, bend, tube }) ability.AddTransition(idle).WithExitTime(1f).Over(0.15f);
        return c;
    }

    // Euler degrees per bone; a hanging limb swings forward with a negative x angle, out to its
    // side with a negative z on the left and a positive z on the right.
    private static Pose Stance(float breathe = 0f) => new Pose()
        .Set(B.Spine, 6f + breathe, 0f, 0f)
        .Set(B.Head, -6f - breathe, 0f, 0f)
        .Set(B.ArmL, -28f, 0f, -22f).Set(B.ForeArmL, -48f, 0f, 0f)
        .Set(B.ArmR, -28f, 0f, 22f).Set(B.ForeArmR, -48f, 0f, 0f)
        .Set(B.LegL, -12f, 0f, -10f).Set(B.ShinL, 20f, 0f, 0f)
        .Set(B.LegR, 8f, 0f, 10f).Set(B.ShinR, 14f, 0f, 0f)
        .Hips(0f, -0.05f - 0.01f * breathe, 0f);

    private static AnimationClip IdleClip() => StickmanAnimations.Clip(Idle, true, (0f, Stance()), (0.9f, Stance(2.5f)), (1.8f, Stance()));

    /// <summary>A small step to one side and back, the upper body leading the turn.</summary>
    private static AnimationClip StepClip(string name, float side) => StickmanAnimations.Clip(name, true,
        (0f, Stance()),
        (0.15f, Stance().Set(B.Spine, 6f, 14f * side, 0f).Set(side > 0f ? B.LegR : B.LegL, -30f, 0f, 14f * side).Set(side > 0f ? B.ShinR : B.ShinL, 40f, 0f, 0f)),
        (0.3f, Stance().Set(B.Spine, 6f, 10f * side, 0f)),
        (0.45f, Stance().Set(B.Spine, 6f, 14f * side, 0f).Set(side > 0f ? B.LegL : B.LegR, -30f, 0f, -6f * side).Set(side > 0f ? B.ShinL : B.ShinR, 40f, 0f, 0f)),
        (0.6f, Stance()));

    /// <summary>The hands sweep up from the hips and meet in front of the chest, where the ball forms.</summary>
    private static AnimationClip CreateClip() => StickmanAnimations.Clip(CreateBall, false,
            (0f, Stance()),
            (0.2f, Stance().Set(B.ArmL, -10f, 0f, -40f).Set(B.ForeArmL, -20f, 0f, 0f).Set(B.ArmR, -10f, 0f, 40f).Set(B.ForeArmR, -20f, 0f, 0f).Hips(0f, -0.12f, 0f)),
            (0.42f, Stance().Set(B.ArmL, -75f, 0f, -8f).Set(B.ForeArmL, -55f, 0f, 0f).Set(B.ArmR, -75f, 0f, 8f).Set(B.ForeArmR, -55f, 0f, 0f).Set(B.Spine, 2f, 0f, 0f)),
            (0.75f, Stance().Set(B.ArmL, -72f, 0f, -6f).Set(B.ForeArmL, -60f, 0f, 0f).Set(B.ArmR, -72f, 0f, 6f).Set(B.ForeArmR, -60f, 0f, 0f)))
        .AddEvent(CreateEventAt, nameof(C.AnimationCallback_CreateWaterBall));

    /// <summary>The right arm draws back and thrusts at the target; the body twists into it.</summary>
    private static AnimationClip ThrowClip() => StickmanAnimations.Clip(ThrowBall, false,
            (0f, Stance()),
            (0.18f, Stance().Set(B.ArmR, 30f, 0f, 30f).Set(B.ForeArmR, -95f, 0f, 0f).Set(B.Spine, 4f, 25f, 0f).Hips(0f, -0.1f, -0.05f)),
            (0.3f, Stance().Set(B.ArmR, -100f, 0f, 4f).Set(B.ForeArmR, -5f, 0f, 0f).Set(B.Spine, 12f, -22f, 0f).Hips(0f, -0.08f, 0.12f)),
            (0.5f, Stance().Set(B.ArmR, -95f, 0f, 4f).Set(B.ForeArmR, -5f, 0f, 0f).Set(B.Spine, 10f, -18f, 0f).Hips(0f, -0.08f, 0.1f)),
            (0.7f, Stance()))
        .AddEvent(ThrowEventAt, nameof(C.AnimationCallback_ThrowBall));

    /// <summary>Both arms circle up over the head and sweep down toward the target.</summary>
    private static AnimationClip BendClip() => StickmanAnimations.Clip(Bend, false,
            (0f, Stance()),
            (0.25f, Stance().Set(B.ArmL, -165f, 0f, -25f).Set(B.ForeArmL, -10f, 0f, 0f).Set(B.ArmR, -165f, 0f, 25f).Set(B.ForeArmR, -10f, 0f, 0f).Set(B.Spine, -10f, 0f, 0f).Hips(0f, 0f, -0.04f)),
            (0.5f, Stance().Set(B.ArmL, -70f, 0f, -15f).Set(B.ForeArmL, -10f, 0f, 0f).Set(B.ArmR, -70f, 0f, 15f).Set(B.ForeArmR, -10f, 0f, 0f).Set(B.Spine, 14f, 0f, 0f).Hips(0f, -0.14f, 0.1f)),
            (0.7f, Stance().Set(B.ArmL, -60f, 0f, -20f).Set(B.ForeArmL, -15f, 0f, 0f).Set(B.ArmR, -60f, 0f, 20f).Set(B.ForeArmR, -15f, 0f, 0f).Set(B.Spine, 12f, 0f, 0f).Hips(0f, -0.12f, 0.08f)),
            (0.95f, Stance()))
        .AddEvent(BendEventAt, nameof(C.AnimationCallback_WaterBend));

    /// <summary>A wide stance and both palms driven forward, held while the jet runs.</summary>
    private static AnimationClip TubeClip() => StickmanAnimations.Clip(Tube, false,
            (0f, Stance()),
            (0.2f, Stance().Set(B.ArmL, -40f, 0f, -20f).Set(B.ForeArmL, -110f, 0f, 0f).Set(B.ArmR, -40f, 0f, 20f).Set(B.ForeArmR, -110f, 0f, 0f).Set(B.LegL, -20f, 0f, -18f).Set(B.LegR, 14f, 0f, 18f).Hips(0f, -0.16f, -0.05f)),
            (0.34f, Stance().Set(B.ArmL, -92f, 0f, -6f).Set(B.ForeArmL, -4f, 0f, 0f).Set(B.ArmR, -92f, 0f, 6f).Set(B.ForeArmR, -4f, 0f, 0f).Set(B.LegL, -26f, 0f, -18f).Set(B.LegR, 18f, 0f, 18f).Set(B.Spine, 10f, 0f, 0f).Hips(0f, -0.18f, 0.1f)),
            (0.75f, Stance().Set(B.ArmL, -92f, 0f, -6f).Set(B.ForeArmL, -4f, 0f, 0f).Set(B.ArmR, -92f, 0f, 6f).Set(B.ForeArmR, -4f, 0f, 0f).Set(B.LegL, -26f, 0f, -18f).Set(B.LegR, 18f, 0f, 18f).Set(B.Spine, 10f, 0f, 0f).Hips(0f, -0.18f, 0.1f)),
            (1f, Stance()))
        .AddEvent(TubeEventAt, nameof(C.AnimationCallback_WaterTube));
}
