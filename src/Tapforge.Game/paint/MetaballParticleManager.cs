using System.Numerics;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// Feeds the live particles of one effect to that effect's renderer every frame, as arrays of
/// positions and sizes in a property block, so a metaball program draws them as one liquid
/// (<see cref="ShaderRef.MetaballName"/>) without the material being copied. The arrays are made
/// once and reused; entries past the live count keep older values, which the program does not
/// read, since it is told how many to read.
/// </summary>
public sealed class MetaballParticleManager : Component
{
    /// <summary>Capacity of the arrays, and so the most particles the program reads.</summary>
    public const int MaxParticles = ShaderRef.MetaballCapacity;

    private static readonly int NumParticles = ShaderProperty.Id("_NumParticles");
    private static readonly int ParticlesSize = ShaderProperty.Id("_ParticlesSize");
    private static readonly int ParticlesPos = ShaderProperty.Id("_ParticlesPos");

    public ParticleEffect? _particleSystem;
    public Renderer? _renderer;
    public MaterialPropertyBlock? _materialPropertyBlock;
    public int _numParticles;
    public Particle[] _particles = new Particle[MaxParticles];
    public Vector4[] _particlesPos = new Vector4[MaxParticles];
    public float[] _particlesSize = new float[MaxParticles];

    private bool _warned;

    protected override void OnEnable()
    {
        _materialPropertyBlock = new MaterialPropertyBlock();
        _materialPropertyBlock.SetFloat(NumParticles, 0f);
        _renderer = _particleSystem != null && !_particleSystem.IsDestroyed ? _particleSystem.GetComponent<Renderer>() : null;
        if (_renderer == null)
        {
            Warn();
            return;
        }
        _renderer.SetPropertyBlock(_materialPropertyBlock);
        if (_particleSystem!.MaxParticles > MaxParticles && !_warned)
        {
            _warned = true;
            Tapforge.Engine.Core.Log.Warning("MetaballParticleManager on " + Name + ": its effect holds up to " + _particleSystem.MaxParticles + " particles; the liquid shows the first " + MaxParticles + ".");
        }
    }

    protected override void OnDisable()
    {
        _materialPropertyBlock?.Clear();
        _materialPropertyBlock = null;
        _renderer?.SetPropertyBlock(null);
    }

    protected override void Update()
    {
        var effect = _particleSystem;
        if (effect == null || effect.IsDestroyed || _renderer == null || _renderer.IsDestroyed || _materialPropertyBlock == null) return;
        var n = effect.ParticleCount;
        _numParticles = n;
        var copied = effect.GetParticles(_particles);
        for (var i = 0; i < MaxParticles && i < copied; i++)
        {
            ref readonly var p = ref _particles[i];
            var at = effect.WorldPosition(p);
            _particlesPos[i] = new Vector4(at, 0f);
            _particlesSize[i] = p.Size;
        }
        _materialPropertyBlock.SetVectorArray(ParticlesPos, _particlesPos);
        _materialPropertyBlock.SetFloatArray(ParticlesSize, _particlesSize);
        // More live particles than the arrays hold would send the program past their ends: it is
        // told of those the arrays carry.
        _materialPropertyBlock.SetFloat(NumParticles, Math.Min(n, MaxParticles));
        _renderer.SetPropertyBlock(_materialPropertyBlock);
    }

    protected override void OnCloned()
    {
        // A copy feeds its own effect from arrays of its own.
        _particles = new Particle[MaxParticles];
        _particlesPos = new Vector4[MaxParticles];
        _particlesSize = new float[MaxParticles];
        _materialPropertyBlock = null;
        _renderer = null;
        _numParticles = 0;
        _warned = false;
    }

    private void Warn()
    {
        if (_warned) return;
        _warned = true;
        Tapforge.Engine.Core.Log.Warning("MetaballParticleManager on " + Name + " has no particle effect with a renderer; it feeds nothing.");
    }
}
