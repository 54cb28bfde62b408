/*
 * Builds the enemy's animation controller on the first read of Shared and returns that same one
 * until ResetStatics drops it. Create adds the integer parameter first, then the two states, then
 * the transitions that compare it with 0 and 1. Enemy.Awake sets the parameter, which picks the
 * pose.
 */
using Tapforge.Engine.Animation;
using Tapforge.Game.Characters;
using B = Tapforge.Game.Characters.StickmanRig.Bones;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner enemy's controller: two fight-idle poses on the stickman rig, picked by the
/// integer "FightIdle" (0 a boxer's guard bouncing on its toes, 1 a low brawler's crouch).
/// </summary>
public static class EnemyAnimations
{
    public const string FightIdle0 = "FightIdle0";
    public const string FightIdle1 = "FightIdle1";

    private static AnimationController? _shared;

    public static AnimationController Shared => _shared ??= Create();

    public static AnimationController Create()
    {
        var c = new AnimationController("RunnerEnemy");
        c.AddInt(Enemy.FightIdleParameter);
        // The last key repeats the first, so the clip ends in the pose it starts from.
        var boxer = c.AddState(FightIdle0, StickmanAnimations.Clip(FightIdle0, true,
            (0f, StickmanAnimations.Stance()),
            (0.3f, StickmanAnimations.Stance().Set(B.ArmL, -60f, 0f, -12f).Set(B.ForeArmL, -110f, 0f, 0f).Hips(0f, -0.1f, 0f)),
            (0.6f, StickmanAnimations.Stance())), "FightIdle");
        var crouch = c.AddState(FightIdle1, StickmanAnimations.Clip(FightIdle1, true,
            (0f, Crouch(0f)),
            (0.5f, Crouch(4f)),
            (1f, Crouch(0f))), "FightIdle");
        c.DefaultState = boxer;
        // NotToSelf keeps a condition that stays true from restarting the pose already playing. An
        // index other than 0 or 1 matches neither transition.
        c.AddAnyStateTransition(boxer).When(Enemy.FightIdleParameter, ConditionMode.Equals, 0f).NotToSelf();
        c.AddAnyStateTransition(crouch).When(Enemy.FightIdleParameter, ConditionMode.Equals, 1f).NotToSelf();
        return c;
    }

    /// <summary>
    /// Only the spine takes the sway: its first angle goes 22, 26, 22 over the three keys while the
    /// limbs hold still.
    /// </summary>
    private static StickmanAnimations.Pose Crouch(float sway) => StickmanAnimations.Guard()
        .Set(B.Spine, 22f + sway, 0f, 0f)
        .Set(B.Head, -18f, 0f, 0f)
        .Set(B.ArmL, -30f, 0f, -35f).Set(B.ForeArmL, -80f, 0f, 0f)
        .Set(B.ArmR, -30f, 0f, 35f).Set(B.ForeArmR, -80f, 0f, 0f)
        .Set(B.LegL, -35f, 0f, -14f).Set(B.ShinL, 55f, 0f, 0f)
        .Set(B.LegR, -35f, 0f, 14f).Set(B.ShinR, 55f, 0f, 0f)
        .Hips(0f, -0.18f, 0f);

    internal static void ResetStatics() => _shared = null;
}
