using Tapforge.Engine.Animation;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Runner;

/// <summary>Plays the runner's clips from its events: running while it moves, a fall at death, a cheer at a win.</summary>
public sealed class RunnerAnimator : Component
{
    public Player? player;
    public Animator? animator;

    protected override void Start()
    {
        if (player == null || animator == null) return;
        player.OnPlayerMoveStateChangeEvent += moving => animator.SetBool(RunnerAnimations.Run, moving);
        player.OnPlayerDeathEvent += () => animator.SetTrigger(RunnerAnimations.Death);
        var game = GameManager.inst;
        if (game != null && !game.IsDestroyed)
            game.OnGameFinishedEvent += won =>
            {
                if (won && !player.IsDead) animator.SetTrigger(RunnerAnimations.Cheer);
            };
    }
}
