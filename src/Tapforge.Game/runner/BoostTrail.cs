using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Runner;

/// <summary>
/// The boost, seen: while the run-out carries the runner (the boost phase) a warm trail streams
/// from its feet and streaks of wind rush past on both sides of the road, so the hands-off
/// stretch reads as speed. Both stop when the final stretch begins or the game ends. It lives on
/// the runner; the effects are its children (in the runner's template), still until the boost.
/// </summary>
public sealed class BoostTrail : Component
{
    public ParticleEffect? trail;
    public ParticleEffect? wind;

    private Action<GameState.States, GameState.States>? _onChange;
    private GameState? _state;

    /// <summary>True while the boost plays.</summary>
    public bool IsPlaying => trail != null && trail.IsEmitting;

    protected override void Start()
    {
        _state = GameState.inst;
        if (_state == null || _state.IsDestroyed) return;
        _onChange = OnStateChanged;
        _state.fsm.StateChanged += _onChange;
    }

    protected override void OnDestroy()
    {
        if (_onChange != null && _state != null) _state.fsm.StateChanged -= _onChange;
    }

    private void OnStateChanged(GameState.States from, GameState.States to)
    {
        if (to == GameState.States.BoostPlay)
        {
            trail?.Play();
            wind?.Play();
        }
        else if (from == GameState.States.BoostPlay)
        {
            trail?.Stop();
            wind?.Stop();
        }
    }
}
