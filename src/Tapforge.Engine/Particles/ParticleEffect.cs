using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Particles;

/// <summary>
/// A CPU particle emitter. Particles live in a buffer of <see cref="MaxParticles"/> made once, so
/// playing allocates nothing per frame. Stepped by <see cref="ParticleSimulation"/> in the
/// systems' Update phase. Effects on objects below this one are its children: play and stop
/// reach them too unless told otherwise.
/// </summary>
public sealed partial class ParticleEffect : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private ParticleRandom _random;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _timePrev;
    private float _emitCarry;

    /// <summary>Seconds per cycle of emission.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>A looping effect starts its next cycle at the end of each; otherwise emission ends after one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Play as soon as the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public ValueRange StartLifetime { get; set; } = 5f;

    public ValueRange StartSpeed { get; set; } = 5f;

    public ValueRange StartSize { get; set; } = 1f;

    public ParticleColor StartColor { get; set; } = ParticleColor.Single(Color.White);

    /// <summary>Multiplies the start colour by the gradient at the particle's age (0 to 1); null: off.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size by the curve at the particle's age (0 to 1); null: off.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Share of <see cref="ParticleSimulation.Gravity"/> applied (0 = none, 1 = full).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Cone spread, degrees from forward.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Steps in real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Capacity of the particle buffer; emission beyond it is dropped. Changing it keeps the oldest live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            var v = Math.Max(0, value);
            if (v == _maxParticles) return;
            _maxParticles = v;
            if (_particles.Length > 0) Array.Resize(ref _particles, v);
            if (_count > v) _count = v;
        }
    }

    /// <summary>Live particles of this effect (children not counted).</summary>
    public int ParticleCount => _count;

    /// <summary>Played and not stopped; a one-shot effect stays playing until its last particle is gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Playing or with live particles, itself or any child effect.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Starts emitting from the beginning of a cycle (an effect already emitting just goes on).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, static (e, _) => e.PlaySelf(), ParticleStopBehavior.StopEmitting);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren) ForChildren(Transform, static (e, b) => e.StopSelf(b), behavior);
    }

    /// <summary>Removes the live particles; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(Transform, static (e, _) => e.ClearSelf(), ParticleStopBehavior.StopEmitting);
    }

    /// <summary>Emits <paramref name="count"/> particles now, as if from the shape (also when not playing).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        Spawn(count);
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit) and returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        if (buffer == null) return 0;
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of <paramref name="buffer"/> (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        if (buffer == null) return;
        EnsureBuffer();
        var n = Math.Clamp(count, 0, Math.Min(buffer.Length, _particles.Length));
        Array.Copy(buffer, _particles, n);
        _count = n;
    }

    /// <summary>A live particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        ParticleSimulation.Of(SceneObject.World).Register(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        // A hidden effect goes quiet; it does not resume half-way when shown again.
        StopSelf(ParticleStopBehavior.StopEmittingAndClear);
        ParticleSimulation.Of(SceneObject.World).Unregister(this);
    }

    protected override void OnCloned()
    {
        // The copy gets its own buffers and stream instead of cloning the original's.
        _particles = Array.Empty<Particle>();
        _count = 0;
        _hits = Array.Empty<ParticleHit>();
        _hitCount = 0;
        _hitOthers = new List<SceneObject?>();
        _random = default;
        _playing = false;
        _emitting = false;
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        if (!_random.IsSeeded) _random = ParticleRandom.FromGlobal();
    }

    private void PlaySelf()
    {
        EnsureBuffer();
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _timePrev = -1e-6f;
        _emitCarry = 0f;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        // Stopped: the effect no longer counts as playing; without clearing, the live particles play out.
        _emitting = false;
        _playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    private void ClearSelf() => _count = 0;

    private static void ForChildren(Transform t, Action<ParticleEffect, ParticleStopBehavior> action, ParticleStopBehavior arg)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var e = child.SceneObject.GetComponent<ParticleEffect>();
            if (e != null) action(e, arg);
            ForChildren(child, action, arg);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var e = child.SceneObject.GetComponent<ParticleEffect>();
            if (e != null && (e._playing || e._count > 0)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }
}
