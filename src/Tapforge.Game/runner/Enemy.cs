using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Level;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Runner;

/// <summary>
/// A runner enemy: it stands in a fight-idle pose until it is thrown; then it becomes a ragdoll,
/// flies off with an impulse scaled by its size, fades to its dead colour and, untagged, no
/// longer counts as an enemy. Layout: the visual model is child 0 (with the animator and the
/// ragdoll's limbs), its body mesh is child 1 of the model.
/// </summary>
public sealed class Enemy : Component
{
    public const string FightIdleParameter = "FightIdle";
    public const float FadeDuration = 0.25f;

    /// <summary>Scales at or above this throw as if they were <see cref="MaxThrowScale"/>.</summary>
    public const float ThrowScaleLimit = 6f;

    public const float MaxThrowScale = 5f;

    /// <summary>Turn rate of a thrown figure, radians per second.</summary>
    public const float TumbleSpeed = 5f;

    /// <summary>What it takes to throw this enemy (the runner's power it costs), shown over its head.</summary>
    public int power = 5;

    public TextLabel? powerText;

    /// <summary>When set, the power is drawn at start from the scene's random values of this tag.</summary>
    public string powerRandomTag = "";

    public float moveSpeed = 6f;
    public Color deadColor = new(0.3f, 0.3f, 0.32f);
    public Vector3 throwForce = new(100f, 70f, 70f);
    public bool randomStartFightIdle = true;
    public int fightIdleIndex;
    public Collider? mainCol;

    /// <summary>Every collider under the model, switched-off ones included: the ragdoll's limbs.</summary>
    public Collider[] allCol = Array.Empty<Collider>();

    public Rigidbody? rb;
    public Animator? animator;

    /// <summary>Seconds after the throw when the figure is switched off (0 keeps it).</summary>
    public float removeAfter = 3f;
    public Material? material;

    /// <summary>The limbs' bodies and joints, switched on with the colliders.</summary>
    private Rigidbody[] _limbBodies = Array.Empty<Rigidbody>();

    private BodyJoint[] _joints = Array.Empty<BodyJoint>();

    /// <summary>The reach of its body from its middle, at its own scale: the radius of its body capsule (none before it wakes).</summary>
    public float BodyRadius => mainCol is CapsuleCollider c ? c.Radius : 0f;

    /// <summary>True once thrown.</summary>
    public bool IsThrown { get; private set; }

    /// <summary>True while the limbs are simulated.</summary>
    public bool IsRagdoll { get; private set; }

    protected override void Awake()
    {
        mainCol = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
        var model = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        if (model != null)
        {
            allCol = model.GetComponentsInChildren<Collider>(true);
            _limbBodies = model.GetComponentsInChildren<Rigidbody>(true);
            _joints = model.GetComponentsInChildren<BodyJoint>(true);
            animator = model.GetComponent<Animator>();
        }
        DoRagdoll(false);
        if (powerText != null) powerText.Text = Toolkit.NumberTexts.Of(power);
        if (randomStartFightIdle) fightIdleIndex = GlobalRandom.Range(0, 2);
        animator?.SetInt(FightIdleParameter, fightIdleIndex);
        var body = model != null && model.Transform.ChildCount > 1 ? model.Transform.GetChild(1).SceneObject.GetComponent<Renderer>() : null;
        if (body != null)
        {
            var shared = body.SharedMaterial;
            material = body.Material;
            // Limbs drawn in the body's colour take its own copy too, so the whole figure fades.
            var renderers = model!.GetComponentsInChildren<Renderer>(true);
            for (var i = 0; i < renderers.Length; i++)
            {
                if (shared != null && renderers[i].SharedMaterial == shared) renderers[i].SharedMaterial = material;
            }
        }
        else
        {
            Log.Warning("Enemy " + Name + ": no body mesh at child 0 / child 1; it does not fade when thrown.");
        }
    }

    protected override void Start()
    {
        if (power < 0)
        {
            // Throwing it would pay the runner power instead of costing it.
            Log.Error("Enemy " + Name + ": its power is set to " + power + "; it takes 0.");
            power = 0;
            if (powerText != null) powerText.Text = Toolkit.NumberTexts.Of(power);
        }
        if (powerRandomTag.Length == 0 || DynamicRandom.inst == null || DynamicRandom.inst.IsDestroyed) return;
        var drawn = DynamicRandom.inst.GetValue(powerRandomTag, true);
        if (drawn < 0) return;
        power = drawn;
        if (powerText != null) powerText.Text = Toolkit.NumberTexts.Of(power);
    }

    /// <summary>
    /// Animated or ragdoll. The limbs' colliders, bodies and joints are switched as components:
    /// each sits on the bone whose mesh it carries, so switching their objects would hide the limbs.
    /// </summary>
    public void DoRagdoll(bool isRagdoll)
    {
        IsRagdoll = isRagdoll;
        // Bodies first, so each collider joins its own limb's body, then the joints between them.
        for (var i = 0; i < _limbBodies.Length; i++) _limbBodies[i].Enabled = isRagdoll;
        for (var i = 0; i < allCol.Length; i++) allCol[i].Enabled = isRagdoll;
        for (var i = 0; i < _joints.Length; i++) _joints[i].Enabled = isRagdoll;
        if (rb != null) rb.Locks = isRagdoll ? BodyLocks.Rotation : BodyLocks.Rotation | BodyLocks.PositionX;
        if (animator != null) animator.Enabled = !isRagdoll;
    }

    /// <summary>Throws the enemy: ragdoll, an impulse of <paramref name="force"/> times its size (at most 5), the fade, and no more tag.</summary>
    public void Throw(Vector3 force)
    {
        if (IsThrown) return;
        IsThrown = true;
        GameSound.Play(SoundCue.EnemyThrown);
        if (rb != null) rb.IsKinematic = false;
        DoRagdoll(true);
        var impulse = ThrowImpulse(force);
        rb?.AddForce(impulse, ForceKind.Impulse);
        // The limbs hang from the body by joints; given the body's change of speed too, the whole
        // figure flies as one instead of the body tearing at the joints to drag the rest along.
        // A tumble about the axis across the throw makes it read as a blow, not a lift.
        var kick = impulse / (rb?.Mass ?? 1f);
        var across = new Vector3(kick.Z, 0f, -kick.X);
        var tumble = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) * TumbleSpeed : Vector3.Zero;
        for (var i = 0; i < _limbBodies.Length; i++)
        {
            _limbBodies[i].AddForce(kick, ForceKind.VelocityChange);
            _limbBodies[i].AngularVelocity = tumble;
        }
        if (material != null)
        {
            var m = material;
            Tweens.To(() => m.Color, c => m.Color = c, deadColor, FadeDuration).SetTarget(m).SetLink(SceneObject);
        }
        SceneObject.Tag = SceneObject.Untagged;
        if (powerText != null) powerText.SceneObject.SetActive(false);
        // By then it has flown off the road: its eleven bodies stop costing the simulation.
        if (removeAfter > 0f) StartRoutine(Toolkit.MyTools.SetObjectActiveAfter(SceneObject, false, removeAfter));
    }

    /// <summary>The throw impulse this enemy would get from <paramref name="force"/>.</summary>
    public Vector3 ThrowImpulse(Vector3 force)
    {
        var x = Transform.LocalScale.X;
        return force * (x < ThrowScaleLimit ? x : MaxThrowScale);
    }
}
