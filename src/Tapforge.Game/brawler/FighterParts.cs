using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Brawler;

/// <summary>
/// What the player and the enemy fighters share: the death burst painted in the body colour, the
/// attack colliders, the animation state queries and the blows.
/// </summary>
internal static class FighterParts
{
    /// <summary>
    /// Takes the body colour from the rig and paints the death burst (and every effect below it) in
    /// it. Missing rig or effect is scene data gone wrong: logged, and the rest is skipped.
    /// </summary>
    internal static Color SetupDeathFx(Component fighter, ParticleEffect? deathFX, Color fallback)
    {
        var body = StickmanRig.BodyRenderer(fighter.Transform);
        var material = body?.SharedMaterial;
        if (material == null)
        {
            Log.Error(fighter.GetType().Name + " on " + fighter.Name + ": no body mesh renderer with a material at child 1 of child 0; colour set-up skipped.");
            return fallback;
        }
        var color = material.Color;
        if (deathFX == null)
        {
            Log.Error(fighter.GetType().Name + " on " + fighter.Name + ": deathFX is not set; its colours are left as they are.");
            return color;
        }
        var particleRenderer = deathFX.GetComponent<ParticleRenderer>();
        if (particleRenderer != null) particleRenderer.SharedMaterial = material;
        var start = ParticleColor.RandomFrom(StickmanEffects.DeathGradient(color));
        var effects = deathFX.SceneObject.GetComponentsInChildren<ParticleEffect>(true);
        for (var i = 0; i < effects.Length; i++) effects[i].StartColor = start;
        return color;
    }

    internal static void SetColliders(Collider[]? colliders, bool value)
    {
        if (colliders == null) return;
        for (var i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (c != null) c.Enabled = value;
        }
    }

    internal static bool StateTagged(Animator? animator, string tag) =>
        animator != null && animator.GetCurrentStateInfo(0).IsTag(tag);

    internal static bool StateNamed(Animator? animator, string name) =>
        animator != null && animator.GetCurrentStateInfo(0).IsName(name);

    internal static bool GetBool(Animator? animator, string name) => animator != null && animator.GetBool(name);

    internal static void SetTrigger(Animator? animator, string name) => animator?.SetTrigger(name);

    internal static void SetBool(Animator? animator, string name, bool value) => animator?.SetBool(name, value);

    /// <summary>The animator on the object's first child, or null with an error (fights then never resolve).</summary>
    internal static Animator? FindAnimator(Component fighter)
    {
        var animator = fighter.Transform.ChildCount > 0 ? fighter.Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;
        if (animator == null) Log.Error(fighter.GetType().Name + " on " + fighter.Name + ": no animator on the first child.");
        return animator;
    }

    internal static void Play(ParticleEffect? effect) => effect?.Play();

    /// <summary>The finishing blow: a "Knockout" state, or a "Kick" state after a punch that chose the knockout kick.</summary>
    internal static bool FinishingBlow(Animator? animator) =>
        StateTagged(animator, StickmanAnimations.Knockout) || (GetBool(animator, StickmanAnimations.KnockoutKick) && StateTagged(animator, StickmanAnimations.Kick));

    /// <summary>Tells the block the blow of <paramref name="fighter"/> has landed, then starts waiting for the attack to end.</summary>
    internal static void ResolveBlow(Component fighter, Block? block, IEnumerator<object?>? waitToIdle)
    {
        if (block != null) block.Kill(fighter.SceneObject);
        else Log.Error(fighter.GetType().Name + " on " + fighter.Name + ": a blow landed with no block to fight on.");
        if (waitToIdle != null) fighter.StartRoutine(waitToIdle);
    }

    /// <summary>An attack is over once back in an "Idle" state: fists off and the knockout kick cleared.</summary>
    internal static void EndAttack(Animator? animator, Collider[]? attackCols)
    {
        SetColliders(attackCols, false);
        SetBool(animator, StickmanAnimations.KnockoutKick, false);
    }

    /// <summary>Plays the hit reaction unless one named "Hit" is already playing; the wait restores Idle when it ends.</summary>
    internal static void StartHitReaction(Component fighter, Animator? animator, Func<bool> over, Action onOver)
    {
        if (StateNamed(animator, StickmanAnimations.Hit)) return;
        SetTrigger(animator, StickmanAnimations.Hit);
        fighter.StartRoutine(MyTools.Wait(over, onOver));
    }

    /// <summary>
    /// The death animation, with the reactions still queued dropped: a hit or idle trigger taken
    /// after it would stand the fallen fighter up again.
    /// </summary>
    internal static void PlayDeath(Animator? animator)
    {
        if (animator == null) return;
        animator.ResetTrigger(StickmanAnimations.Hit);
        animator.ResetTrigger(StickmanAnimations.Idle);
        animator.ResetTrigger(StickmanAnimations.Attack);
        animator.SetTrigger(StickmanAnimations.Death);
    }

    /// <summary>Where a blow meets a fighter's body: chest height, scaled with the fighter.</summary>
    internal static System.Numerics.Vector3 ChestOf(Transform fighter) =>
        fighter.Position + new System.Numerics.Vector3(0f, 1.3f * fighter.LossyScale.Y, 0f);

    internal static void Idle(Animator? animator)
    {
        SetBool(animator, StickmanAnimations.KnockoutKick, false);
        SetTrigger(animator, StickmanAnimations.Idle);
    }

    /// <summary>Half of the punches end with a knockout kick.</summary>
    internal static void Punch(Animator? animator)
    {
        SetTrigger(animator, StickmanAnimations.Punch);
        SetBool(animator, StickmanAnimations.KnockoutKick, GlobalRandom.Value >= 0.5f);
    }

    internal static void Kick(Animator? animator)
    {
        SetTrigger(animator, StickmanAnimations.Kick);
        SetBool(animator, StickmanAnimations.KnockoutKick, false);
    }

    /// <summary>A hit reaction ends back in an "Idle" state, or at once when the fighter is marked as dying.</summary>
    internal static bool HitOver(Animator? animator, bool die) => die || StateTagged(animator, StickmanAnimations.Idle);
}
