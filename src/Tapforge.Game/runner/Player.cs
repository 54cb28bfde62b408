using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner: runs forward along world z at a constant speed, driven through its rigid body each
/// physics step, steers sideways with the joystick inside a lane, dies on configured obstacles and
/// finishes at the end collider. The game phases take it over for the boost run-out.
/// </summary>
public sealed partial class Player : Component, IRunOutPlayer
{
    /// <summary>Which contacts with the kill tag kill.</summary>
    public enum KillCollide
    {
        Collision = 0,
        Trigger = 1,
        Both = 2,
    }

    public const string NoTag = "NULL";
    public const string DeathColliderTag = "DeathCollider";
    public const string EndColliderTag = "EndCollider";

    /// <summary>A runner this far below the road has left the track for good.</summary>
    public const float FallDepth = -10f;

    /// <summary>The runner player of the loaded scene.</summary>
    public static Player? player { get; private set; }

    /// <summary>A tap down (true) or up (false) the player accepted.</summary>
    public event Action<bool>? OnPlayerClickEvent;

    /// <summary>Running switched on (true) or off (false).</summary>
    public event Action<bool>? OnPlayerMoveStateChangeEvent;

    public event Action? OnPlayerDeathEvent;

    /// <summary>Every solid contact the player starts.</summary>
    public event Action<Contact>? OnPlayerCollisionEvent;

    /// <summary>Every trigger volume the player enters.</summary>
    public event Action<Collider>? OnPlayerTriggerEvent;

    public Joystick? joystick;

    /// <summary>The arrow keys and A/D, steering as the stick does while no finger holds it.</summary>
    public SteerKeys? keys;

    public bool autoMove = true;
    public bool stopDirectly;
    public float speed = 5f;
    public float xSpeed = 3f;
    public bool limitX = true;
    public float xRange = 3f;
    public float _xMinRange;
    public float _xMaxRange;
    public float drag = 3f;
    public float gravity = -9.81f;
    public bool faceRotate = true;
    public string killTag = NoTag;
    public KillCollide killCollide = KillCollide.Collision;
    public bool useDeathCollider = true;
    public bool kinematicAtStart = true;
    public Rigidbody? rb;
    public bool move;
    public bool dead;
    public Vector3 v;
    public bool controllerLocked;
    public Vector3 debugRbVelocity;

    private bool _noJoystickLogged;

    public bool IsMove => move;

    public bool IsDead => dead;

    /// <summary>What killed the runner when a deadly collider did; null while it lives, or when it was knocked out.</summary>
    public Collider? KilledBy { get; private set; }

    Rigidbody? IRunOutPlayer.Body => rb;

    void IRunOutPlayer.TakeOver()
    {
        controllerLocked = true;
        move = true;
    }

    protected override void Awake()
    {
        player = this;
        GameState.runOutPlayer = this;
        _xMinRange = -xRange;
        _xMaxRange = xRange;
        rb = GetComponent<Rigidbody>();
        if (rb == null) Log.Error("Player on " + Name + ": no rigid body; the runner cannot move.");
        else
        {
            rb.Drag = drag;
            rb.IsKinematic = kinematicAtStart;
        }
        var game = GameManager.inst;
        if (game == null || game.IsDestroyed) Log.Error("Player: no GameManager in the scene; the runner never starts.");
        else
        {
            game.OnGameStartEvent += OnGameStarted;
            game.OnGameFinishedEvent += OnGameFinished;
        }
        var level = LevelManager.inst;
        if (level != null && !level.IsDestroyed) level.OnLevelFinishedEvent += NormalMode;
    }

    private void OnGameStarted()
    {
        move = autoMove;
        OnPlayerMoveStateChangeEvent?.Invoke(autoMove);
        if (rb != null) rb.IsKinematic = false;
    }

    private void OnGameFinished(bool won)
    {
        move = false;
        OnPlayerMoveStateChangeEvent?.Invoke(false);
    }

    protected override void FixedUpdate()
    {
        var game = GameManager.inst;
        var playing = game != null && !game.IsDestroyed && game.isPlaying;
        if ((!playing && !move) || rb == null) return;
        if (!dead && Transform.Position.Y < FallDepth)
        {
            // Off the end of a track built without its end (or through a hole in it): nothing
            // below would ever stop the fall, so the attempt ends here.
            Log.Warning("Player on " + Name + ": the runner fell off the track at z " + Transform.Position.Z.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ".");
            Death();
            return;
        }
        v.Y = rb.Velocity.Y;
        var finished = game != null && !game.IsDestroyed && game.isPlayerFinish;
        if (move && !finished && !dead)
        {
            v.Z = speed;
            v.X = controllerLocked ? 0f : SteeringAxis() * xSpeed;
            rb.Velocity = v;
        }
        // Extra weight on top of the simulation's own gravity, so the runner stays on the road.
        rb.AddForce(new Vector3(0f, gravity * GameTime.FixedDeltaTime, 0f), ForceKind.Impulse);
        if (limitX) rb.Velocity = MyTools.RigidbodyClampX(rb, _xMinRange, _xMaxRange);
        var velocity = rb.Velocity;
        v = new Vector3(velocity.X, 0f, velocity.Z);
        if (v.LengthSquared() >= 1e-10f && faceRotate) Rotate(v);
        debugRbVelocity = rb.Velocity;
    }

    /// <summary>
    /// The joystick's horizontal axis, or the steering keys' while no finger holds the stick;
    /// without a joystick the runner runs straight (said once).
    /// </summary>
    private float SteeringAxis()
    {
        var keyAxis = keys != null && !keys.IsDestroyed ? keys.Step(GameTime.FixedDeltaTime) : 0f;
        if (joystick != null && !joystick.IsDestroyed) return joystick.IsHeld ? joystick.Horizontal : keyAxis;
        if (!_noJoystickLogged)
        {
            _noJoystickLogged = true;
            Log.Error("Player on " + Name + ": no joystick is set; the runner runs without steering.");
        }
        return 0f;
    }

    /// <summary>A tap down on the play area: starts the runner when it stands.</summary>
    public void OnClickDown()
    {
        if (controllerLocked) return;
        OnPlayerClickEvent?.Invoke(true);
        if (move) return;
        move = true;
        OnPlayerMoveStateChangeEvent?.Invoke(true);
    }

    /// <summary>A tap up: the sideways motion stops; without auto-move the runner stops too.</summary>
    public void OnClickUp()
    {
        if (controllerLocked) return;
        OnPlayerClickEvent?.Invoke(false);
        if (!move) return;
        if (!autoMove && stopDirectly)
        {
            v = Vector3.Zero;
            if (rb != null) rb.Velocity = Vector3.Zero;
        }
        v.X = 0f;
        if (rb != null) rb.Velocity = new Vector3(0f, v.Y, v.Z);
        if (autoMove) return;
        move = false;
        OnPlayerMoveStateChangeEvent?.Invoke(false);
    }

    public void StartMove()
    {
        move = true;
        OnPlayerMoveStateChangeEvent?.Invoke(true);
    }

    public void StopMove()
    {
        move = false;
        OnPlayerMoveStateChangeEvent?.Invoke(false);
    }

    public void ControlLock(bool lockState, bool move)
    {
        controllerLocked = lockState;
        this.move = move;
    }

    public void SetLimit(bool limit) => limitX = limit;

    /// <summary>Slides the runner to the lane's middle over a second; optionally it is taken out of the player's hands.</summary>
    public void SetToCenter(bool lockControl)
    {
        if (lockControl)
        {
            controllerLocked = true;
            move = true;
        }
        Tweens.MoveX(Transform, 0f, 1f);
    }

    /// <summary>Makes the body kinematic and carries it to <paramref name="target"/> at three quarters of the running speed.</summary>
    public Tween SolidMovement(Vector3 target)
    {
        if (rb != null) rb.IsKinematic = true;
        return Tweens.Move(Transform, target, speed * 0.75f).SetSpeedBased().SetEase(Ease.Linear);
    }

    /// <summary>The body is simulated again, and every tween on the runner stops where it is.</summary>
    public void UnSolidMovement()
    {
        if (rb != null) rb.IsKinematic = false;
        Tweens.KillOf(SceneObject);
    }

    /// <summary>Back to plain physics after a finish or a death: the runner drops and tumbles.</summary>
    public void NormalMode()
    {
        UnSolidMovement();
        gravity = -9.81f;
        if (rb == null) return;
        rb.Drag = 1f;
        rb.AddForce(new Vector3(0f, -9.81f * 1.5f, 0f), ForceKind.Impulse);
    }

    /// <summary>Pushes the body toward <paramref name="forward"/> as an instant velocity change, unless dead.</summary>
    public void Move(Vector3 forward)
    {
        if (dead || rb == null) return;
        MyTools.ApplyForceToReachVelocity(rb, forward, 1f, ForceKind.VelocityChange);
    }

    /// <summary>Turns toward <paramref name="direction"/> a little each step.</summary>
    public void Rotate(Vector3 direction) =>
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(direction), MathX.Clamp01(GameTime.DeltaTime * 3f));

    internal static void ResetStatics() => player = null;
}
