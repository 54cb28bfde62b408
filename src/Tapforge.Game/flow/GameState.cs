using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Fsm;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Game.Flow;

/// <summary>
/// The phase of the current game: waiting for the first tap, the core run, the boost run-out after
/// the end chunk, the final stretch, and the result. The two late phases reconfigure the camera rig
/// from per-phase records; the boost phase also takes the runner player out of the player's hands
/// and drives it forward itself.
/// </summary>
public sealed class GameState : Component
{
    public enum States
    {
        Idle = 0,
        CorePlay = 1,
        BoostPlay = 2,
        FinalPlay = 3,
        Win = 4,
        Lose = 5,
    }

    /// <summary>Camera settings for one phase; each one applies only when its switch is on.</summary>
    [Serializable]
    public sealed class StateSettings
    {
        public States state;
        public bool _cameraFieldOfView;
        public float cameraFieldOfView;
        public bool _cameraRotation;
        public Vector3 cameraRotation;
        public bool _cameraOffset;
        public Vector3 cameraOffset;
        public bool _playerTarget;
        public SceneObject? playerTarget;
    }

    /// <summary>The run-out after the end chunk: how far the player is carried, and how fast it slides to the middle first.</summary>
    public const float BoostDistance = 45f;
    public const float CentreSlideSeconds = 0.25f;

    /// <summary>Locks during the run-out: world x, and every rotation (2 + 16 + 32 + 64).</summary>
    public const BodyLocks BoostLocks = (BodyLocks)114;

    public static GameState? inst { get; private set; }

    /// <summary>The player the boost run-out carries, set by the mode's player when it wakes; none outside the runner.</summary>
    public static IRunOutPlayer? runOutPlayer { get; set; }

    public StateMachine<States> fsm = null!;
    public StateSettings[] stateSettings = Array.Empty<StateSettings>();

    private Action? _slideDone;
    private Action? _boostDone;

    protected override void Awake()
    {
        inst = this;
        fsm = new StateMachine<States>(this);
        fsm.BindHandlers(this);
        fsm.ChangeState(States.Idle);
        _slideDone = RunOut;
        _boostDone = () => fsm.ChangeState(States.FinalPlay);
        var game = GameManager.inst;
        if (game == null || game.IsDestroyed)
        {
            Log.Error("GameState: no GameManager in the scene; the phases stay at Idle.");
            return;
        }
        game.OnGameStartEvent += () => fsm.ChangeState(States.CorePlay);
        game.OnGameFinishedEvent += won => fsm.ChangeState(won ? States.Win : States.Lose);
    }

    /// <summary>Applies one record to the camera rig; facing is turned off and the rig follows late in the frame either way.</summary>
    public void SetStateSettings(StateSettings record)
    {
        var rig = CameraManager.inst;
        if (rig == null || rig.IsDestroyed) return;
        rig.faceTarget = false;
        rig.updateMethod = CameraManager.UpdateMethod.LateFrame;
        if (record._cameraRotation) Tweens.Rotate(rig.Transform, record.cameraRotation, 1f, RotationMode.Shortest);
        if (record._cameraFieldOfView) rig.SetFieldOfView(record.cameraFieldOfView, false, true, 1f);
        if (record._cameraOffset) rig.SetLocalOffset(record.cameraOffset, true, 1f);
    }

    /// <summary>The first record for <paramref name="state"/>, or none.</summary>
    public StateSettings? SettingsFor(States state)
    {
        foreach (var s in stateSettings)
        {
            if (s != null && s.state == state) return s;
        }
        return null;
    }

    private void EnterBoostPlay()
    {
        var record = SettingsFor(States.BoostPlay);
        if (record != null) SetStateSettings(record);
        var player = runOutPlayer;
        if (player == null || player.IsDestroyed)
        {
            Log.Warning("GameState: the boost run-out has no runner player to drive.");
            return;
        }
        player.TakeOver();
        if (player.Body != null) player.Body.Locks = BoostLocks;
        Tweens.MoveX(player.Transform, 0f, CentreSlideSeconds).SetEase(Ease.Linear).OnComplete(_slideDone);
    }

    /// <summary>After the slide to the middle: the player is carried the run-out's length ahead, then the final stretch begins.</summary>
    private void RunOut()
    {
        var player = runOutPlayer;
        if (player == null || player.IsDestroyed) return;
        var p = player.Transform.Position;
        player.SolidMovement(p + new Vector3(0f, 0f, BoostDistance)).OnComplete(_boostDone);
    }

    private void EnterFinalPlay()
    {
        var record = SettingsFor(States.FinalPlay);
        if (record != null) SetStateSettings(record);
    }

    internal static void ResetStatics()
    {
        inst = null;
        runOutPlayer = null;
    }
}
