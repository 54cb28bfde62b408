using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Runner;

/// <summary>
/// The final stretch of the end chunk. When the boost run-out is over it carries the runner
/// across the rank plates towards the finish point, as fast as the run-out. An obstacle box in
/// the way stops it: the runner hits it again every <see cref="HitInterval"/> seconds, each hit
/// costing one power, until the box breaks; an enemy costs its power to throw. When the power runs
/// out in front of a box (or is short for an enemy) the run ends there, on that plate, as a win;
/// otherwise the end collider at the last plate finishes it. Every attempt ends.
/// </summary>
public sealed class FinalStretch : Component
{
    /// <summary>Seconds between hits on a box in the way.</summary>
    public const float HitInterval = 0.14f;

    /// <summary>Room between the runner's front and a blocker it stops at.</summary>
    private const float Contact = 0.3f;

    public Transform? finishPoint;

    private readonly List<BoxObstacle> _boxes = new();
    private readonly List<Enemy> _enemies = new();
    private Action<GameState.States, GameState.States>? _onChange;
    private Action<BoxObstacle, int>? _onHit;
    private Action<RankPlate>? _onPlate;
    private bool _running;
    private float _hitWait;

    /// <summary>True while the stretch moves the runner.</summary>
    public bool IsRunning => _running;

    /// <summary>The box the runner is stopped at, or null.</summary>
    public BoxObstacle? Blocker { get; private set; }

    protected override void Start()
    {
        GetComponentsInChildren(_boxes, true);
        GetComponentsInChildren(_enemies, true);
        _onHit = OnBoxHit;
        for (var i = 0; i < _boxes.Count; i++) _boxes[i].Hit += _onHit;
        _onPlate = OnPlateReached;
        var plates = SceneObject.GetComponentsInChildren<RankPlate>(true);
        for (var i = 0; i < plates.Length; i++) plates[i].Reached += _onPlate;
        var state = GameState.inst;
        if (state == null || state.IsDestroyed) return;
        _onChange = OnStateChanged;
        state.fsm.StateChanged += _onChange;
    }

    protected override void OnDestroy()
    {
        var state = GameState.inst;
        if (_onChange != null && state != null) state.fsm.StateChanged -= _onChange;
    }

    private void GetComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class =>
        SceneObject.GetComponentsInChildren(into, includeInactive);

    private void OnStateChanged(GameState.States from, GameState.States to)
    {
        if (to == GameState.States.FinalPlay)
        {
            if (finishPoint != null && !finishPoint.SceneObject.IsDestroyed) _running = true;
            else
            {
                // Nothing else carries the runner on from here: without an end to head for the
                // attempt would stand still for good, so it ends on the plate it has reached.
                Log.Error("FinalStretch on " + Name + ": no finish point is set; the run ends where it stands.");
                var player = Player.player;
                if (player != null && !player.IsDestroyed) End(player);
            }
        }
        else if (to is GameState.States.Win or GameState.States.Lose) _running = false;
    }

    // Every hit on a box costs the runner one power, whoever struck it.
    private static void OnBoxHit(BoxObstacle box, int left) => RunScore.current?.Add(-1);

    private static void OnPlateReached(RankPlate plate) => RunScore.current?.PlateReached(plate);

    protected override void Update()
    {
        if (!_running) return;
        var player = Player.player;
        if (player == null || player.IsDestroyed || player.IsDead)
        {
            _running = false;
            return;
        }
        if (finishPoint == null || finishPoint.SceneObject.IsDestroyed)
        {
            Log.Error("FinalStretch on " + Name + ": the finish point is gone; the run ends where it stands.");
            End(player);
            return;
        }
        var p = player.Transform.Position;
        var front = p.Z + RunnerContent.BodyRadius;
        Blocker = null;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e.IsThrown || !e.SceneObject.ActiveInHierarchy) continue;
            var ez = e.Transform.Position.Z - e.BodyRadius * e.Transform.LossyScale.Z;
            if (ez > front + Contact || ez < p.Z - 1f) continue;
            var score = RunScore.current;
            if (score == null || !score.Meet(e)) End(player);
            return;
        }
        for (var i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            if (!b.SceneObject.ActiveInHierarchy || b.count <= 0) continue;
            var bz = b.Transform.Position.Z - HalfDepth(b);
            if (bz > front + Contact || bz < p.Z - 1f) continue;
            Blocker = b;
            break;
        }
        if (Blocker != null)
        {
            _hitWait -= GameTime.DeltaTime;
            if (_hitWait > 0f) return;
            _hitWait = HitInterval;
            var score = RunScore.current;
            if (score == null || score.score <= 0) End(player);
            else Blocker.Collide();
            return;
        }
        _hitWait = 0f;
        var step = player.speed * 0.75f * GameTime.DeltaTime;
        var z = float.Min(p.Z + step, finishPoint.Position.Z);
        player.Transform.Position = new Vector3(p.X, p.Y, z);
        if (z >= finishPoint.Position.Z) _running = false;
    }

    private static float HalfDepth(BoxObstacle b)
    {
        var c = b.GetComponent<Tapforge.Engine.Physics.BoxCollider>();
        return c == null ? 0.8f : c.Size.Z * 0.5f * b.Transform.LossyScale.Z;
    }

    /// <summary>The power is spent: the runner stays on this plate and the level is won with its multiplier.</summary>
    private void End(Player player)
    {
        _running = false;
        var levels = LevelManager.inst;
        if (levels != null && !levels.IsDestroyed) levels.OnLevelFinished();
    }
}
