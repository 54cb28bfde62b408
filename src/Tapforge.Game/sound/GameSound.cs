using Tapforge.Engine.Audio;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;

namespace Tapforge.Game.Sound;

/// <summary>
/// Where the game's moments of feedback become sound: one call at the place the moment happens
/// plays its cue on the current world's mixer, in that frame. Nothing here touches the game's
/// random stream or its state, so sound never changes play. Calls allocate nothing.
/// </summary>
public static class GameSound
{
    /// <summary>The music voice's level: well under the effects, which peak at 0.2 to 0.6 of full scale.</summary>
    public const float MusicGain = 0.3f;

    /// <summary>Pickups less than this many game seconds apart are one run, each a step higher.</summary>
    public const float PickupRunGap = 0.6f;

    /// <summary>Count ticks closer than this (game seconds) are dropped; the count itself goes on.</summary>
    public const float TickGap = 0.045f;

    // The steps a run of pickups climbs: a major pentatonic scale over two octaves.
    private static readonly int[] RunSteps = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24 };

    private static float _lastPickup = float.NegativeInfinity;
    private static int _pickupRun;
    private static float _lastTick = float.NegativeInfinity;
    private static int _tickRun;

    /// <summary>
    /// Every cue played: the cue, its pitch and the frame (<see cref="GameTime.FrameCount"/>) it
    /// was played in. A listener outlives runs (as the log's do), so it unsubscribes itself.
    /// </summary>
    public static event Action<SoundCue, float, long>? Played;

    /// <summary>The share of a lead's level a follower's move plays at (a train of four jumping where the lead did).</summary>
    public const float FollowerGain = 0.35f;

    /// <summary>Plays <paramref name="cue"/> now, <paramref name="pitch"/> times its own pitch and <paramref name="gain"/> times its own level.</summary>
    public static void Play(SoundCue cue, float pitch = 1f, float gain = 1f)
    {
        World.Current.Host.Audio.Play(SoundBank.Clip(cue), SoundBank.Gain(cue) * gain, pitch);
        Played?.Invoke(cue, pitch, GameTime.FrameCount);
    }

    /// <summary>A plate of the final stretch reached: x1.0 rings lowest, each tenth a step up the scale.</summary>
    public static void Plate(float multiplier)
    {
        var step = Math.Clamp((int)float.Round((multiplier - 1f) * 10f), 0, RunSteps.Length - 1);
        Play(SoundCue.PlateReached, Semitones(RunSteps[step]) * 0.5f);
    }

    /// <summary>A coin, gem or cash picked up: each pickup of a quick run sounds a step higher, up two octaves.</summary>
    public static void Pickup(CurrencyType type)
    {
        var now = GameTime.Elapsed;
        _pickupRun = now - _lastPickup < PickupRunGap ? Math.Min(_pickupRun + 1, RunSteps.Length - 1) : 0;
        _lastPickup = now;
        var cue = type switch
        {
            CurrencyType.Gem => SoundCue.Gem,
            CurrencyType.Cash => SoundCue.Cash,
            _ => SoundCue.Coin,
        };
        Play(cue, Semitones(RunSteps[_pickupRun]));
    }

    /// <summary>One step of a number counting up: a tick that climbs a semitone a step, at most one every <see cref="TickGap"/>.</summary>
    public static void CountTick()
    {
        var now = GameTime.Elapsed;
        var gap = now - _lastTick;
        if (gap < TickGap) return;
        _tickRun = gap < 0.4f ? Math.Min(_tickRun + 1, 12) : 0;
        _lastTick = now;
        Play(SoundCue.PowerTick, Semitones(_tickRun));
    }

    /// <summary>Loops <paramref name="loop"/> on the music voice (the loop already playing goes on).</summary>
    public static void Music(MusicLoop loop) => World.Current.Host.Audio.PlayMusic(SoundBank.Music(loop), MusicGain);

    /// <summary>The loop a scene plays: the brawler's and the runner's own, the prototypes' shared one.</summary>
    public static MusicLoop LoopFor(string scene) => scene switch
    {
        "brawler" => MusicLoop.Brawler,
        "runner" => MusicLoop.Runner,
        _ => MusicLoop.Lab,
    };

    /// <summary>
    /// Sets up sound for a run of <paramref name="scene"/> on <paramref name="world"/>: makes the
    /// effects, takes the volumes and mute from the settings (<paramref name="startMuted"/>: --mute)
    /// and starts the scene's music loop.
    /// </summary>
    public static void Start(World world, string scene, bool startMuted)
    {
        SoundBank.Prepare();
        var mixer = world.Host.Audio;
        SoundSettings.Apply(mixer, startMuted);
        mixer.PlayMusic(SoundBank.Music(LoopFor(scene)), MusicGain);
    }

    /// <summary>A button was pressed.</summary>
    public static void ButtonClick() => Play(SoundCue.Button);

    public static float Semitones(float n) => float.Pow(2f, n / 12f);

    internal static void ResetStatics()
    {
        _lastPickup = float.NegativeInfinity;
        _pickupRun = 0;
        _lastTick = float.NegativeInfinity;
        _tickRun = 0;
    }
}
