using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Particles;

/// <summary>
/// Steps every enabled <see cref="ParticleEffect"/> of a world once per frame, in the systems'
/// Update phase after animation. The backend draws from <see cref="Effects"/>.
/// </summary>
public sealed class ParticleSimulation : WorldSystem
{
    private readonly List<ParticleEffect> _effects = new();
    private bool _iterating;
    private bool _dirty;

    public override int Order => 200;

    /// <summary>The world's particle simulation, added on first use.</summary>
    public static ParticleSimulation Of(World world) => world.GetSystem<ParticleSimulation>() ?? world.AddSystem(new ParticleSimulation());

    /// <summary>Acceleration of full gravity (an effect takes its <see cref="ParticleEffect.GravityModifier"/> share).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The scene's colliders for effects that collide with the world; set by the physics layer.</summary>
    public IParticleCollisionQuery? CollisionQuery { get; set; }

    /// <summary>Enabled effects, in the order they were enabled (entries may be null during a step).</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public override void Update()
    {
        _iterating = true;
        try
        {
            for (var i = 0; i < _effects.Count; i++)
            {
                var e = _effects[i];
                if (e == null || e.IsDestroyed || !e.IsActiveAndEnabled) continue;
                try
                {
                    e.Step(e.UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime, Gravity, CollisionQuery);
                }
                catch (Exception ex)
                {
                    Log.Error("Particle effect on " + e.Name + " failed: " + ex);
                }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_dirty)
        {
            _dirty = false;
            _effects.RemoveAll(static e => e == null);
        }
    }

    internal void Register(ParticleEffect e)
    {
        if (!_effects.Contains(e)) _effects.Add(e);
    }

    internal void Unregister(ParticleEffect e)
    {
        var i = _effects.IndexOf(e);
        if (i < 0) return;
        if (_iterating)
        {
            _effects[i] = null!;
            _dirty = true;
        }
        else
        {
            _effects.RemoveAt(i);
        }
    }
}
