using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// A confetti burst drawn inside the UI. <see cref="Play"/> throws <see cref="Count"/> pieces
/// up from the emitter's pivot in a cone, gravity pulls them down, and each fades out over the
/// last part of its life. Positions are canvas units relative to the pivot
/// (<see cref="GetScreenPosition"/> gives pixels). Uses its own random generator, so playing it
/// never shifts the game's random sequence.
/// </summary>
public sealed class UiParticles : UiGraphic
{
    private UiParticle[] _particles = Array.Empty<UiParticle>();
    private Random _random = new(0x5EED);

    public UiParticles()
    {
        RaycastTarget = false;
    }

    public int Count { get; set; } = 80;

    public float MinSpeed { get; set; } = 700f;

    public float MaxSpeed { get; set; } = 1400f;

    /// <summary>Full cone width in degrees around straight up.</summary>
    public float SpreadAngle { get; set; } = 70f;

    /// <summary>Downward pull in canvas units per second squared.</summary>
    public float Gravity { get; set; } = 1800f;

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag { get; set; } = 0.8f;

    public float MinLifetime { get; set; } = 1.8f;

    public float MaxLifetime { get; set; } = 2.8f;

    public float MinSize { get; set; } = 12f;

    public float MaxSize { get; set; } = 24f;

    /// <summary>Share of a piece's life spent fading out at its end.</summary>
    public float FadeOut { get; set; } = 0.3f;

    public Color[] Colors { get; set; } =
    {
        new(1f, 0.25f, 0.3f), new(1f, 0.8f, 0.1f), new(0.25f, 0.8f, 0.35f), new(0.2f, 0.6f, 1f), new(0.8f, 0.35f, 1f),
    };

    /// <summary>Run on real time, so a paused game still shows the burst.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    public bool PlayOnEnable { get; set; }

    public int AliveCount { get; private set; }

    public bool IsPlaying => AliveCount > 0;

    /// <summary>Live pieces are the first <see cref="AliveCount"/> entries.</summary>
    public ReadOnlySpan<UiParticle> Particles => _particles.AsSpan(0, AliveCount);

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Starts a new burst (pieces of an earlier one still flying stay).</summary>
    public void Play()
    {
        var n = Math.Max(0, Count);
        if (_particles.Length < AliveCount + n) Array.Resize(ref _particles, AliveCount + n);
        var colors = Colors;
        for (var i = 0; i < n; i++)
        {
            var angle = (90f + ((float)_random.NextDouble() - 0.5f) * SpreadAngle) * MathX.Deg2Rad;
            var speed = Range(MinSpeed, MaxSpeed);
            var life = float.Max(0.01f, Range(MinLifetime, MaxLifetime));
            _particles[AliveCount++] = new UiParticle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(float.Cos(angle), float.Sin(angle)) * speed,
                Color = colors is { Length: > 0 } ? colors[_random.Next(colors.Length)] * Color : Color,
                Size = Range(MinSize, MaxSize),
                Rotation = (float)_random.NextDouble() * 360f,
                AngularVelocity = Range(-540f, 540f),
                Life = life,
                StartLife = life,
            };
        }
    }

    public void Stop() => AliveCount = 0;

    /// <summary>Advances every piece by <paramref name="dt"/> seconds and drops the spent ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        var damp = float.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < AliveCount)
        {
            ref var p = ref _particles[i];
            p.Life -= dt;
            if (p.Life <= 0f)
            {
                _particles[i] = _particles[--AliveCount];
                continue;
            }
            p.Velocity = p.Velocity * damp - new Vector2(0f, Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var fade = FadeOut > 0f ? MathX.Clamp01(p.Life / (p.StartLife * FadeOut)) : 1f;
            p.Color = p.Color with { A = float.Min(p.Color.A, fade) };
            i++;
        }
    }

    /// <summary>Screen pixels of piece <paramref name="index"/>.</summary>
    public Vector2 GetScreenPosition(int index)
    {
        var box = Box;
        var canvasPoint = Vector2.Transform(_particles[index].Position, box.LocalToCanvas);
        var canvas = box.Canvas;
        return canvas != null ? canvas.CanvasToScreen(canvasPoint) : new Vector2(canvasPoint.X, Canvas.ScreenSizeOf(SceneObject.World).Y - canvasPoint.Y);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void Update() => Simulate(UseUnscaledTime ? SceneObject.World.Time.UnscaledDeltaTime : SceneObject.World.Time.DeltaTime);

    private float Range(float a, float b) => a + (b - a) * (float)_random.NextDouble();
}
