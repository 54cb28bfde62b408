using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// The end of the track: when the runner player enters its trigger volume during the core run,
/// the confetti goes off and the game phase switches to the boost run-out.
/// </summary>
public sealed class EndChunk : Component
{
    public SceneObject? confetti;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Only the live runner player, during the core run, starts the run-out: a second entry,
        // another object tagged "Player", or a player already dead or finished changes nothing.
        var player = GameState.runOutPlayer;
        var state = GameState.inst;
        if (player == null || player.IsDestroyed || player.IsDead || state == null || state.IsDestroyed) return;
        if (!ReferenceEquals(other.AttachedRigidbody?.SceneObject ?? other.SceneObject, player.SceneObject)) return;
        if (!state.fsm.IsInState(GameState.States.CorePlay)) return;
        confetti?.SetActive(true);
        state.fsm.ChangeState(GameState.States.BoostPlay);
    }
}
