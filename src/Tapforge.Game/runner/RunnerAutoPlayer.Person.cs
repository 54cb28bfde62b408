using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Runner;

/// <summary>
/// A person's limits, for the built-in player made with a reaction time: it sees where the runner
/// is only <see cref="ReactionSeconds"/> late (what it plans from, and steers by, is the runner's
/// position that long ago), its finger slides no faster than <see cref="FingerSpeed"/>, and it
/// never holds the stick quite still: a little noise, seeded, so an attempt plays the same way
/// every time. It starts a level as a person does too, with the finger that then steers: pressed
/// where the stick rests, and held.
/// </summary>
public sealed partial class RunnerAutoPlayer
{
    /// <summary>Stick radii a second the finger can slide: from the middle to a full slide in an eighth of a second.</summary>
    public const float FingerSpeed = 8f;

    /// <summary>Room a person keeps between the runner's body and an obstacle, where the gap leaves it.</summary>
    public const float PersonMargin = 0.45f;

    /// <summary>
    /// How hard a person steers for the way they want, per second of their reaction time: one who
    /// sees late corrects gently (a quick correction seen late overshoots).
    /// </summary>
    public const float PersonGainTimesReaction = 0.6f;

    /// <summary>How far the finger wanders, in stick radii (the spread of the noise).</summary>
    public const float FingerNoise = 0.08f;

    /// <summary>How often the finger's wander picks a new way to drift (seconds): it drifts, it does not buzz.</summary>
    private const float NoiseSpell = 0.3f;

    // Enough past positions for the longest reaction at the highest frame rate a window runs.
    private const int History = 512;

    private readonly Random? _noise;
    private readonly (float Time, Vector3 At)[] _seen = new (float, Vector3)[History];
    private int _seenCount;
    private int _seenHead;
    private Player? _seenOf;
    private float _finger;
    private float _wander;
    private float _wanderTo;
    private float _wanderLeft;
    private float _lastTime = float.NaN;

    /// <summary>
    /// A built-in player with a person's limits: it sees the runner <paramref name="reactionMs"/>
    /// milliseconds late, and its finger's noise comes from <paramref name="seed"/>.
    /// </summary>
    public RunnerAutoPlayer(int reactionMs, int seed)
    {
        ReactionSeconds = float.Max(0, reactionMs) / 1000f;
        _noise = new Random(seed);
        IsPerson = true;
    }

    /// <summary>True for the player with a person's limits.</summary>
    public bool IsPerson { get; }

    /// <summary>How late it sees the runner's position, in seconds (0 for the plain player).</summary>
    public float ReactionSeconds { get; }

    /// <summary>A person starts with the finger that will steer: pressed where the stick rests, and held.</summary>
    protected override void StartGame(World world)
    {
        var ring = Player.player?.joystick?.Background;
        if (!IsPerson || ring == null)
        {
            base.StartGame(world);
            return;
        }
        _pressAt = ring.ScreenRect.Center;
        _holding = true;
        _finger = 0f;
        Pointer(true, _pressAt);
    }

    /// <summary>Where the player believes the runner is: now for the plain player, <see cref="ReactionSeconds"/> ago for a person.</summary>
    private Vector3 Seen(Player player)
    {
        var now = player.Transform.Position;
        if (!IsPerson) return now;
        if (!ReferenceEquals(player, _seenOf))
        {
            _seenOf = player;
            _seenCount = 0;
            _seenHead = 0;
        }
        var t = GameTime.Elapsed;
        _seen[_seenHead] = (t, now);
        _seenHead = (_seenHead + 1) % History;
        if (_seenCount < History) _seenCount++;
        // The newest sample at least the reaction time old; the oldest kept when none is yet.
        var seen = now;
        for (var i = 1; i <= _seenCount; i++)
        {
            var s = _seen[(_seenHead - i + History) % History];
            seen = s.At;
            if (t - s.Time >= ReactionSeconds - 1e-4f) break;
        }
        return seen;
    }

    /// <summary>The stick deflection the finger gives for the one wanted: exact for the plain player; slid at a finger's speed, and wandering, for a person.</summary>
    private float Finger(float wanted)
    {
        if (!IsPerson || _noise == null) return wanted;
        var t = GameTime.Elapsed;
        var dt = float.IsNaN(_lastTime) ? 0f : float.Clamp(t - _lastTime, 0f, 0.1f);
        _lastTime = t;
        // A drift toward a random offset drawn afresh every spell, so the wander has a person's slowness.
        _wanderLeft -= dt;
        if (_wanderLeft <= 0f)
        {
            _wanderLeft += NoiseSpell;
            _wanderTo = Gauss() * FingerNoise;
        }
        _wander += (_wanderTo - _wander) * float.Min(1f, dt / NoiseSpell);
        var step = FingerSpeed * dt;
        _finger += float.Clamp(wanted - _finger, -step, step);
        return float.Clamp(_finger + _wander, -1f, 1f);
    }

    private float Gauss()
    {
        // Box-Muller from the seeded stream: one normal draw.
        var u = 1.0 - _noise!.NextDouble();
        var v = _noise.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
