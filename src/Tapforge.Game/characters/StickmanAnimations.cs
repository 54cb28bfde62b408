using System.Numerics;
using Tapforge.Engine.Animation;
using B = Tapforge.Game.Characters.StickmanRig.Bones;

namespace Tapforge.Game.Characters;

/// <summary>
/// The stickman's animation controller, which the brawler's fighters drive: keyframed poses of
/// the stickman rig, with the triggers, bool, tags and state names the fighters use. Its poses and
/// clip builder (<see cref="Pose"/>, <see cref="Clip"/>) also make the other characters' clips. An attack goes FakeIdle → Punch or Kick → a
/// finishing blow (tagged "Knockout", or a "Kick"-tagged knockout kick after a punch with
/// "KnockoutKick" set) → Idle. Every blow starts with the striking fist or foot drawn back, so it
/// enters the opponent's body anew and counts as a fresh hit.
/// </summary>
/// <remarks>
/// These constants are the one spelling of the brawler's animator names: the fighters and the
/// player controller read them from here. A state is tagged with its own name, except the
/// knockout kick (tagged <see cref="Kick"/>) and the hit reaction and grapple (no tag). Each
/// trigger bears the name of the state it starts, except <see cref="Attack"/>, which starts
/// <see cref="FakeIdle"/>; <see cref="KnockoutKick"/> is also the bool that picks that blow.
/// </remarks>
public static class StickmanAnimations
{
    public const string Idle = "Idle";
    public const string FakeIdle = "FakeIdle";
    public const string Punch = "Punch";
    public const string Kick = "Kick";
    public const string Knockout = "Knockout";
    public const string KnockoutKick = "KnockoutKick";
    public const string Hit = "Hit";
    public const string Death = "Death";
    public const string LegGrapple = "LegGrapple";
    public const string Attack = "Attack";

    /// <summary>How far a fallen stickman's feet slide sideways, so its hips end over where it stood.</summary>
    public const float DeathSlide = 0.95f;

    private static AnimationController? _shared;

    /// <summary>One controller serves every stickman (animators keep their own state).</summary>
    public static AnimationController Shared => _shared ??= Create();

    public static AnimationController Create()
    {
        var c = new AnimationController("Stickman");
        foreach (var t in new[] { Idle, Attack, Kick, Punch, Hit, Death, LegGrapple }) c.AddTrigger(t);
        c.AddBool(KnockoutKick);

        var idle = c.AddState(Idle, IdleClip(), Idle);
        var fake = c.AddState(FakeIdle, FakeIdleClip(), FakeIdle);
        var punch = c.AddState(Punch, PunchClip(), Punch);
        var kick = c.AddState(Kick, KickClip(), Kick);
        var knockout = c.AddState(Knockout, KnockoutClip(), Knockout);
        var knockoutKick = c.AddState(KnockoutKick, KnockoutKickClip(), Kick);
        var hit = c.AddState(Hit, HitClip(), "");
        var death = c.AddState(Death, DeathClip(), Death);
        var grapple = c.AddState(LegGrapple, LegGrappleClip(), "");
        c.DefaultState = idle;

        c.AddAnyStateTransition(idle).When(Idle).NotToSelf().Over(0.1f);
        c.AddAnyStateTransition(fake).When(Attack).NotToSelf().Over(0.05f);
        c.AddAnyStateTransition(hit).When(Hit).Over(0.04f);
        c.AddAnyStateTransition(death).When(Death).NotToSelf().Over(0.08f);
        fake.AddTransition(punch).When(Punch);
        fake.AddTransition(kick).When(Kick);
        punch.AddTransition(knockout).When(KnockoutKick, ConditionMode.IfNot).WithExitTime(1f);
        punch.AddTransition(knockoutKick).When(KnockoutKick, ConditionMode.If).WithExitTime(1f);
        kick.AddTransition(knockout).WithExitTime(1f);
        knockout.AddTransition(idle).WithExitTime(1f).Over(0.15f);
        knockoutKick.AddTransition(idle).WithExitTime(1f).Over(0.15f);
        hit.AddTransition(idle).WithExitTime(1f).Over(0.1f);
        idle.AddTransition(grapple).When(LegGrapple);
        grapple.AddTransition(idle).WithExitTime(1f).Over(0.2f);
        return c;
    }

    // Poses: Euler degrees per bone. A hanging limb swings forward (+z) with a negative x angle.
    internal static Pose Guard(float breathe = 0f) => new Pose()
        .Set(B.Spine, 5f + breathe, 0f, 0f)
        .Set(B.Head, -5f - breathe, 0f, 0f)
        .Set(B.ArmL, -45f, 0f, -12f).Set(B.ForeArmL, -100f, 0f, 0f)
        .Set(B.ArmR, -45f, 0f, 12f).Set(B.ForeArmR, -100f, 0f, 0f)
        .Set(B.LegL, 0f, 0f, -6f).Set(B.ShinL, 0f, 0f, 0f)
        .Set(B.LegR, 0f, 0f, 6f).Set(B.ShinR, 0f, 0f, 0f)
        .Hips(0f, -0.02f * breathe, 0f);

    internal static Pose Stance() => Guard()
        .Set(B.LegL, -18f, 0f, -8f).Set(B.ShinL, 28f, 0f, 0f)
        .Set(B.LegR, -18f, 0f, 8f).Set(B.ShinR, 28f, 0f, 0f)
        .Hips(0f, -0.06f, 0f);

    internal static AnimationClip IdleClip() => Clip(Idle, true, (0f, Guard()), (0.8f, Guard(3f)), (1.6f, Guard()));

    private static AnimationClip FakeIdleClip() => Clip(FakeIdle, false, (0f, Guard()), (0.25f, Stance()));

    private static AnimationClip PunchClip() => Clip(Punch, false,
        (0f, Stance()),
        (0.12f, Stance().Set(B.ArmR, -92f, 0f, 4f).Set(B.ForeArmR, -4f, 0f, 0f).Set(B.Spine, 8f, -18f, 0f).Hips(0f, -0.06f, 0.12f)),
        (0.26f, Stance()),
        (0.38f, Stance().Set(B.ArmL, -92f, 0f, -4f).Set(B.ForeArmL, -4f, 0f, 0f).Set(B.Spine, 8f, 18f, 0f).Hips(0f, -0.06f, 0.12f)),
        (0.52f, Stance()),
        (0.62f, Stance()));

    private static AnimationClip KickClip() => Clip(Kick, false,
        (0f, Stance()),
        (0.18f, Stance().Set(B.LegR, -70f, 0f, 4f).Set(B.ShinR, 85f, 0f, 0f)),
        (0.34f, Stance().Set(B.LegR, -95f, 0f, 2f).Set(B.ShinR, 0f, 0f, 0f).Set(B.Spine, -14f, 0f, 0f).Hips(0f, -0.04f, 0.05f)),
        (0.52f, Stance().Set(B.LegR, -70f, 0f, 4f).Set(B.ShinR, 85f, 0f, 0f)),
        (0.7f, Stance()));

    private static AnimationClip KnockoutClip() => Clip(Knockout, false,
        (0f, Stance().Set(B.ArmR, 35f, 0f, 25f).Set(B.ForeArmR, -70f, 0f, 0f).Set(B.Spine, 0f, 28f, 0f).Hips(0f, -0.06f, -0.05f)),
        (0.22f, Stance().Set(B.ArmR, 40f, 0f, 30f).Set(B.ForeArmR, -80f, 0f, 0f).Set(B.Spine, -4f, 32f, 0f).Hips(0f, -0.08f, -0.08f)),
        (0.36f, Stance().Set(B.ArmR, -96f, 0f, 0f).Set(B.ForeArmR, 0f, 0f, 0f).Set(B.Spine, 12f, -25f, 0f).Hips(0f, -0.04f, 0.22f)),
        (0.55f, Stance().Set(B.ArmR, -96f, 0f, 0f).Set(B.ForeArmR, 0f, 0f, 0f).Set(B.Spine, 12f, -25f, 0f).Hips(0f, -0.04f, 0.22f)),
        (0.8f, Guard()));

    private static AnimationClip KnockoutKickClip() => Clip(KnockoutKick, false,
        (0f, Stance().Set(B.LegR, 25f, 0f, 4f).Set(B.ShinR, 40f, 0f, 0f).Set(B.Spine, 10f, 0f, 0f)),
        (0.22f, Stance().Set(B.LegR, 30f, 0f, 4f).Set(B.ShinR, 60f, 0f, 0f).Set(B.Spine, 14f, 0f, 0f).Hips(0f, -0.05f, -0.06f)),
        (0.4f, Stance().Set(B.LegR, -102f, 0f, 2f).Set(B.ShinR, 0f, 0f, 0f).Set(B.Spine, -18f, 0f, 0f).Hips(0f, -0.02f, 0.18f)),
        (0.6f, Stance().Set(B.LegR, -102f, 0f, 2f).Set(B.ShinR, 0f, 0f, 0f).Set(B.Spine, -18f, 0f, 0f).Hips(0f, -0.02f, 0.18f)),
        (0.9f, Guard()));

    private static AnimationClip HitClip() => Clip(Hit, false,
        (0f, Guard()),
        (0.1f, Guard().Set(B.Spine, -22f, 8f, 0f).Set(B.Head, -20f, 0f, 0f).Set(B.ArmL, -10f, 0f, -40f).Set(B.ArmR, -10f, 0f, 40f).Hips(0f, -0.03f, -0.05f)),
        (0.45f, Guard()));

    private static AnimationClip LegGrappleClip() => Clip(LegGrapple, false,
        (0f, Guard()),
        (0.3f, Guard().Set(B.LegR, -75f, 0f, 6f).Set(B.ShinR, 70f, 0f, 0f).Set(B.ArmL, 30f, 0f, -30f).Set(B.ArmR, 30f, 0f, 30f).Set(B.Spine, -8f, 0f, 0f)),
        (0.5f, Guard().Set(B.LegR, -85f, 0f, 6f).Set(B.ShinR, 20f, 0f, 0f).Set(B.ArmL, 30f, 0f, -30f).Set(B.ArmR, 30f, 0f, 30f).Set(B.Spine, -10f, 0f, 0f)));

    internal static AnimationClip DeathClip()
    {
        var clip = Clip(Death, false,
            (0f, Guard()),
            (0.25f, Guard().Set(B.Spine, -25f, 0f, 0f).Set(B.ArmL, -20f, 0f, -70f).Set(B.ArmR, -20f, 0f, 70f)),
            (0.9f, Guard().Set(B.Spine, -10f, 0f, 0f).Set(B.ArmL, -170f, 0f, -40f).Set(B.ArmR, -170f, 0f, 40f).Set(B.LegL, -10f, 0f, -12f).Set(B.LegR, -10f, 0f, 12f)));
        // The whole model topples onto its side across the block. Seen from the camera behind the
        // player, a body lying sideways reads as beaten; one falling backwards lies along the view
        // and looks as if it still stood with its arms up. The slide toward the other side keeps
        // the fallen body centred on its block.
        clip.AddRotationKey("", 0f, Vector3.Zero).AddRotationKey("", 0.3f, new Vector3(-12f, 0f, 30f)).AddRotationKey("", 0.9f, new Vector3(-6f, 0f, 86f));
        clip.AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 0.3f, new Vector3(0.2f, 0.05f, 0f)).AddPositionKey("", 0.9f, new Vector3(DeathSlide, 0.16f, 0f));
        return clip;
    }

    internal static AnimationClip Clip(string name, bool loop, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name, loop) { Interpolation = Interpolation.Smooth };
        foreach (var (time, pose) in keys)
        {
            foreach (var (bone, euler) in pose.Rotations) clip.AddRotationKey(bone, time, euler);
            clip.AddPositionKey(B.Hips, time, new Vector3(0f, StickmanRig.HipHeight, 0f) + pose.HipsOffset);
            clip.AddPositionKey(B.Body, time, new Vector3(0f, StickmanRig.HipHeight, 0f) + pose.HipsOffset);
        }
        clip.Length = keys[^1].Time;
        return clip;
    }

    /// <summary>One key pose: bone rotations and the hips' offset from their rest height.</summary>
    internal sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Rotations = new();
        public Vector3 HipsOffset;

        public Pose Set(string bone, float x, float y, float z)
        {
            Rotations[bone] = new Vector3(x, y, z);
            return this;
        }

        public Pose Hips(float x, float y, float z)
        {
            HipsOffset = new Vector3(x, y, z);
            return this;
        }
    }

    /// <summary>Drops the shared controller; the next run builds its own.</summary>
    internal static void ResetStatics() => _shared = null;
}
