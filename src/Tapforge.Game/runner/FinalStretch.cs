using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Runner;

/// <summary>
/// The final stretch of the end chunk: when the boost run-out is over, it carries the runner
/// across the rank plates to the finish point, where the end collider finishes the level.
/// Without it the runner would stand still after the run-out and the attempt would never end.
/// </summary>
public sealed class FinalStretch : Component
{
    public Transform? finishPoint;

    private Action<GameState.States, GameState.States>? _onChange;

    protected override void Start()
    {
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

    private void OnStateChanged(GameState.States from, GameState.States to)
    {
        if (to != GameState.States.FinalPlay || finishPoint == null) return;
        var player = Player.player;
        if (player == null || player.IsDestroyed || player.IsDead) return;
        var p = player.Transform.Position;
        player.SolidMovement(new Vector3(p.X, p.Y, finishPoint.Position.Z));
    }
}
