using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Brawler;

/// <summary>
/// The player's stickman: its power and power text, its animations and effects, the blow wait
/// that tells the block who won, its death (a level loss) and the camera steering every frame.
/// </summary>
public sealed class StickmanPlayer : Component
{
    private const float DegreesPerRadian = 57.29578f;

    public Rigidbody? rb;
    public MoveMode moveMode = MoveMode.Idle;
    public Animator? animator;
    public PlayerController? controller;
    public CapsuleCollider? _collider;
    public Color color;
    public ParticleEffect? KnockoutFX;
    public ParticleEffect? hitBloodFX;
    public ParticleEffect? deathBloodFX;
    public ParticleEffect? deathFX;
    public Collider[]? attackCols;
    public TextLabel? powerText;
    public int power;
    public bool die;
    public Block? currentBlock;
    public bool isAnimPowerText;
    public float minA = -3.5f;
    public float maxA = 3.5f;

    /// <summary>
    /// Below this height the stickman has fallen off the road: it dies and the attempt is lost,
    /// rather than the camera following it down for ever.
    /// </summary>
    public float fallDeathHeight = -2f;

    /// <summary>With a boss on the road the stickman grows to 1 + this times its size at the full power of the road.</summary>
    public float bossGrowth = 1.5f;

    /// <summary>
    /// When set, the camera turns to the look this framing works out (the stickman, its block
    /// and the row ahead in view) instead of aiming at the stickman alone.
    /// </summary>
    public CameraFraming? framing;

    private IEnumerator<object?>? waitToIdle;
    private Block? _attackBlock;
    private Func<bool>? _blowLanded;
    private Action? _blowAction;
    private Func<bool>? _isIdle;
    private Action? _backToIdle;
    private Func<bool>? _hitOver;
    private Action? _hitAction;
    private Func<int>? _countTarget;
    private Action<int>? _showCount;
    private Action<bool>? _setCounting;

    public bool IsGrounded { get; set; }

    public bool IsDie => die;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        controller = GetComponent<PlayerController>();
        animator = FighterParts.FindAnimator(this);
        // The waits are made once, so a fight allocates no delegates.
        _blowLanded = BlowLanded;
        _blowAction = OnBlowLanded;
        _isIdle = IsIdleState;
        _backToIdle = BackToIdle;
        _hitOver = HitOver;
        _hitAction = OnHitOver;
        _countTarget = GetPower;
        _showCount = ShowPower;
        _setCounting = SetCounting;
        DeathFx3DColorSetup();
        AttackColsActive(false);
    }

    protected override void Update()
    {
        // While the leg carries the body it hangs below the curve, deep under the road for a grown
        // stickman; only a body left to itself can have fallen.
        if (moveMode != MoveMode.Death && Transform.Position.Y < fallDeathHeight && controller?.currentTargetedBlock == null) FallDeath();
        var manager = CameraManager.inst;
        var cam = CameraManager._camera;
        if (manager == null || cam == null) return;
        var f = framing;
        if (f != null && !f.IsDestroyed && f.IsActiveAndEnabled)
        {
            manager.LocalRotation(f.TargetRotation, 2f * GameTime.DeltaTime);
            return;
        }
        var yaw = CameraYaw(Transform.Position, cam.Transform.Position, minA, maxA);
        manager.LocalRotation(MathX.FromEuler(25f, yaw, 0f), 2f * GameTime.DeltaTime);
    }

    /// <summary>
    /// The yaw the camera turns to for a stickman at <paramref name="p"/>: the direction from the
    /// camera to the stickman, a lean that follows x, and a pull to the road's centre. (Aiming at
    /// the stickman mirrored in x, −p.x, turned a following camera away from the player and pushed
    /// it out of view on the outer blocks.)
    /// </summary>
    internal static float CameraYaw(Vector3 p, Vector3 c, float minA, float maxA)
    {
        var d = new Vector3(p.X - c.X, p.Y - c.Y, p.Z - c.Z);
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        var baseYaw = float.Atan2(d.X, d.Z) * DegreesPerRadian;
        var lean = minA + (maxA - minA) * MathX.Clamp01((p.X + 3.5f) / 7f);
        var centre = (3.5f - float.Abs(p.X)) / 3.5f * 10f;
        return baseYaw + lean + centre;
    }

    public void Idle() => FighterParts.Idle(animator);

    public void LegGrapple() => FighterParts.SetTrigger(animator, StickmanAnimations.LegGrapple);

    public void Attack()
    {
        _attackBlock = currentBlock;
        moveMode = MoveMode.Attack;
        FighterParts.SetTrigger(animator, StickmanAnimations.Attack);
        if (GlobalRandom.Value > 0.5f) Kick();
        else Punch();
        waitToIdle = MyTools.Wait(_isIdle!, _backToIdle);
        StartRoutine(MyTools.Wait(_blowLanded!, _blowAction));
    }

    public void Punch() => FighterParts.Punch(animator);

    public void Kick() => FighterParts.Kick(animator);

    public void Knockout(Vector3 hitPos)
    {
        if (KnockoutFX == null) return;
        KnockoutFX.Transform.Position = hitPos;
        KnockoutFX.Play();
    }

    public void Hit()
    {
        if (moveMode == MoveMode.Death) return;
        moveMode = MoveMode.Defense;
        FighterParts.Play(hitBloodFX);
        GameSound.Play(die ? SoundCue.Knockout : SoundCue.Punch);
        if (die)
        {
            Death();
            return;
        }
        FighterParts.StartHitReaction(this, animator, _hitOver!, _hitAction!);
    }

    public void Die() => die = true;

    public void Death()
    {
        moveMode = MoveMode.Death;
        FighterParts.PlayDeath(animator);
        powerText?.SceneObject.SetActive(false);
        FighterParts.Play(deathBloodFX);
        var level = LevelManager.inst;
        if (level != null) level.OnLevelFailed();
        else Log.Error("StickmanPlayer on " + Name + " died without a LevelManager in the scene; the loss is not reported.");
    }

    /// <summary>Off the road: the fall ends here, the camera stays where it is and the loss is reported.</summary>
    private void FallDeath()
    {
        die = true;
        GameSound.Play(SoundCue.Fall);
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        var rig = CameraManager.inst;
        if (rig != null) rig.followTarget = false;
        Death();
    }

    public void AttackColsActive(bool value) => FighterParts.SetColliders(attackCols, value);

    public void SetPower(int addPower, bool anim = true)
    {
        power += addPower;
        if (!anim)
        {
            ShowPower(power);
            return;
        }
        GrowAtBoss();
        if (powerText != null)
        {
            var t = powerText.Transform;
            t.LocalScale = Vector3.One;
            Tweens.PunchScale(t, new Vector3(0.15f, 0.2f, 0f), 1f, addPower, 10f).SetEase(Ease.InBounce);
        }
        // A count that is running reads the power every step and follows the new total.
        if (isAnimPowerText) return;
        StartRoutine(MyTools.AnimCounting(_countTarget!, addPower, _showCount!, _setCounting!));
    }

    public int GetPower() => power;

    public Color GetColor() => color;

    public void SetBlock(Block block) => currentBlock = block;

    public void DeathFx3DColorSetup() => color = FighterParts.SetupDeathFx(this, deathFX, color);

    /// <summary>With a boss on the road the stickman grows with its share of the road's power, up to 1 + <see cref="bossGrowth"/> times.</summary>
    private void GrowAtBoss()
    {
        if (!RoadGenerator.isInstanceAlive || !RoadGenerator.instance.IsBoss) return;
        if (!PowerManager.isInstanceAlive) return;
        var total = PowerManager.instance.playerTotalPower;
        if (total <= 0 || power > total) return;
        var s = (float)power / total * bossGrowth + 1f;
        Tweens.Scale(Transform, s, 0.75f).SetEase(Ease.OutBounce);
        var leg = controller?.rLegSM;
        if (leg != null) leg.GetChannel(0).MinScale = new Vector2(s, s);
    }

    private bool BlowLanded()
    {
        // The fists go live once the resting pose at the start of the attack is left.
        if (!FighterParts.StateTagged(animator, StickmanAnimations.FakeIdle)) AttackColsActive(true);
        return FighterParts.FinishingBlow(animator);
    }

    private void OnBlowLanded() => FighterParts.ResolveBlow(this, currentBlock, waitToIdle);

    private bool IsIdleState() => FighterParts.StateTagged(animator, StickmanAnimations.Idle);

    private void BackToIdle()
    {
        moveMode = MoveMode.Idle;
        FighterParts.EndAttack(animator, attackCols);
        // The blow has landed but the fists never reached the beaten enemy (it stood out of
        // reach of a grown player, or the contact began before it was marked): it dies now, as
        // the blow's end, rather than stand on the taken block with its number for ever.
        var beaten = _attackBlock?.enemy;
        _attackBlock = null;
        if (beaten != null && beaten.die && beaten.moveMode != MoveMode.Death) beaten.Hit(FighterParts.ChestOf(beaten.Transform));
    }

    private bool HitOver() => FighterParts.HitOver(animator, die);

    private void OnHitOver()
    {
        if (!die) moveMode = MoveMode.Idle;
    }

    private void ShowPower(int value)
    {
        if (powerText != null) powerText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (isAnimPowerText) GameSound.CountTick();
    }

    private void SetCounting(bool value) => isAnimPowerText = value;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(BrawlerContent.EnemyAttackTag)) Hit();
    }

    /// <summary>
    /// Marked to die while the enemy's fist is already inside the body: that touching contact is
    /// the killing one. Waiting for a new contact to begin would leave the attempt locked, since
    /// the fist may never leave and come back.
    /// </summary>
    protected override void OnTriggerStaying(Collider other)
    {
        if (die && moveMode != MoveMode.Death && other.CompareTag(BrawlerContent.EnemyAttackTag)) Hit();
    }
}
