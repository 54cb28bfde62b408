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
/// the runner; the effects are its children, still until the boost.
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

    /// <summary>Adds the boost's trail and wind to <paramref name="runner"/>, stopped until the boost.</summary>
    public static BoostTrail Build(SceneObject runner)
    {
        var boost = runner.AddComponent<BoostTrail>();

        var trailObj = new SceneObject("BoostTrail", runner.Transform);
        trailObj.Transform.LocalPosition = new Vector3(0f, 0.35f, -0.2f);
        var trail = trailObj.AddComponent<ParticleEffect>();
        trail.Looping = true;
        trail.EmissionRate = 45f;
        trail.Shape = ParticleShape.Sphere;
        trail.ShapeRadius = 0.25f;
        trail.StartSpeed = ValueRange.Between(0.2f, 0.8f);
        trail.StartSize = ValueRange.Between(0.18f, 0.32f);
        trail.StartLifetime = ValueRange.Between(0.45f, 0.7f);
        trail.StartColor = ParticleColor.RandomFrom(new Gradient(new[]
        {
            new GradientColorKey(new Color(1f, 0.95f, 0.4f), 0f),
            new GradientColorKey(new Color(1f, 0.55f, 0.15f), 1f),
        }));
        trail.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        trail.SimulationSpace = SimulationSpace.World;
        trail.MaxParticles = 64;
        trailObj.AddComponent<ParticleRenderer>();
        boost.trail = trail;

        // Ahead of the runner, born across the road's sides and blown back past the camera.
        var windObj = new SceneObject("BoostWind", runner.Transform);
        windObj.Transform.LocalPosition = new Vector3(0f, 1.8f, 9f);
        windObj.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        var wind = windObj.AddComponent<ParticleEffect>();
        wind.Looping = true;
        wind.EmissionRate = 60f;
        wind.Shape = ParticleShape.Box;
        wind.ShapeBoxSize = new Vector3(RunnerChunks.RoadWidth + 3f, 3f, 1f);
        wind.StartSpeed = ValueRange.Between(14f, 20f);
        wind.StartSize = ValueRange.Between(0.12f, 0.22f);
        wind.StartLifetime = ValueRange.Between(0.5f, 0.8f);
        wind.StartColor = ParticleColor.Single(new Color(1f, 1f, 1f, 0.8f));
        wind.SimulationSpace = SimulationSpace.World;
        wind.MaxParticles = 48;
        windObj.AddComponent<ParticleRenderer>();
        boost.wind = wind;
        return boost;
    }
}
