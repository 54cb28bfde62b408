using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Brawler;

/// <summary>
/// An enemy stickman standing on a block: a power set once by the balance, an attack when the
/// block says the enemy wins, hit reactions to the player's blows and a silent death.
/// </summary>
public sealed class StickmanEnemy : Component
{
    public Rigidbody? rb;
    public MoveMode moveMode = MoveMode.Idle;
    public Animator? animator;
    public CapsuleCollider? _collider;
    public Color color;
    public ParticleEffect? hitBloodFX;
    public ParticleEffect? deathBloodFX;
    public ParticleEffect? deathFX;
    public Collider[]? attackCols;
    public TextLabel? powerText;
    public int power;
    /// <summary>
    /// Set ahead of the killing blow and shows nothing by itself; the next Hit turns it into Death.
    /// </summary>
    public bool die;
    public Block? currentBlock;

    /// <summary>
    /// Created by Attack but not started there; OnBlowLanded passes it on.
    /// </summary>
    private IEnumerator<object?>? waitToIdle;
    private Func<bool>? _blowLanded;
    private Action? _blowAction;
    private Func<bool>? _isIdle;
    private Action? _backToIdle;
    private Func<bool>? _hitOver;
    private Action? _hitAction;

    public bool IsGrounded { get; set; }

    /// <summary>
    /// Creates the delegates once for reuse; Attack and Hit rely on them being set.
    /// </summary>
    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        animator = FighterParts.FindAnimator(this);
        _blowLanded = BlowLanded;
        _blowAction = OnBlowLanded;
        _isIdle = IsIdleState;
        _backToIdle = BackToIdle;
        _hitOver = HitOver;
        _hitAction = OnHitOver;
        DeathFx3DColorSetup();
        AttackColsActive(false);
    }

    public void Idle() => FighterParts.Idle(animator);

    public void Attack()
    {
        moveMode = MoveMode.Attack;
        FighterParts.SetTrigger(animator, StickmanAnimations.Attack);
        // Unlike the player, the enemy's fists are live from the first frame of its attack.
        AttackColsActive(true);
        if (GlobalRandom.Value > 0.5f) Kick();
        else Punch();
        waitToIdle = MyTools.Wait(_isIdle!, _backToIdle);
        StartRoutine(MyTools.Wait(_blowLanded!, _blowAction));
    }

    public void Punch() => FighterParts.Punch(animator);

    public void Kick() => FighterParts.Kick(animator);

    public void Hit(Vector3 hitPos = default)
    {
        if (moveMode == MoveMode.Death) return;
        moveMode = MoveMode.Defense;
        FighterParts.Play(hitBloodFX);
        GameSound.Play(die ? SoundCue.Knockout : SoundCue.Punch);
        if (die)
        {
            var player = currentBlock?.player;
            if (player != null) player.Knockout(hitPos);
            else Log.Error("StickmanEnemy on " + Name + ": killed with no player on its block; no knockout burst.");
            Death();
            return;
        }
        FighterParts.StartHitReaction(this, animator, _hitOver!, _hitAction!);
    }

    public void Die() => die = true;

    /// <summary>The block has already told the roster about the kill, so nothing is reported here.</summary>
    public void Death()
    {
        moveMode = MoveMode.Death;
        FighterParts.PlayDeath(animator);
        powerText?.SceneObject.SetActive(false);
        FighterParts.Play(deathBloodFX);
    }

    public void AttackColsActive(bool value) => FighterParts.SetColliders(attackCols, value);

    /// <summary>
    /// Replaces the power, whereas StickmanPlayer.SetPower adds to it.
    /// </summary>
    public void SetPower(int newPower)
    {
        power = newPower;
        if (powerText != null) powerText.Text = newPower.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int GetPower() => power;

    public Color GetColor() => color;

    public void SetBlock(Block block) => currentBlock = block;

    public void DeathFx3DColorSetup() => color = FighterParts.SetupDeathFx(this, deathFX, color);

    private bool BlowLanded() => FighterParts.FinishingBlow(animator);

    private void OnBlowLanded() => FighterParts.ResolveBlow(this, currentBlock, waitToIdle);

    private bool IsIdleState() => FighterParts.StateTagged(animator, StickmanAnimations.Idle);

    private void BackToIdle()
    {
        moveMode = MoveMode.Idle;
        FighterParts.EndAttack(animator, attackCols);
        // The winning blow is over without a contact reaching the player marked to die: it dies
        // now, and the loss is reported, instead of the attempt waiting for a hit that never comes.
        var beaten = currentBlock?.player;
        if (beaten != null && beaten.die && beaten.moveMode != MoveMode.Death) beaten.Hit();
    }

    private bool HitOver() => FighterParts.HitOver(animator, die);

    private void OnHitOver()
    {
        // Die may be called during the flinch; the mode then stays as it is.
        if (!die) moveMode = MoveMode.Idle;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(BrawlerContent.PlayerAttackTag)) Hit(other.Transform.Position);
    }

    /// <summary>Marked to die while the player's fist is already inside the body: that contact kills.</summary>
    protected override void OnTriggerStaying(Collider other)
    {
        if (die && moveMode != MoveMode.Death && other.CompareTag(BrawlerContent.PlayerAttackTag)) Hit(other.Transform.Position);
    }
}
