using Tapforge.Engine.Audio;

namespace Tapforge.Game.Sound;

/// <summary>
/// The game's sounds, made in code the first time they are asked for and kept for the process:
/// a clip is a fixed function of nothing (its own noise seeds included), never changed once
/// made, so sharing it across runs and worlds carries no state from one to the next.
/// <see cref="Prepare"/> makes the effects up front, so no frame pays for making one.
/// </summary>
public static partial class SoundBank
{
    private static readonly object Gate = new();
    private static readonly SoundClip?[] Effects = new SoundClip?[Enum.GetValues<SoundCue>().Length];
    private static readonly SoundClip?[] Loops = new SoundClip?[Enum.GetValues<MusicLoop>().Length];

    /// <summary>The clip of <paramref name="cue"/>, made on first use.</summary>
    public static SoundClip Clip(SoundCue cue)
    {
        var i = (int)cue;
        if ((uint)i >= (uint)Effects.Length) i = (int)SoundCue.Button;
        var clip = Volatile.Read(ref Effects[i]);
        if (clip != null) return clip;
        lock (Gate)
        {
            return Effects[i] ??= new SoundClip(((SoundCue)i).ToString(), Make((SoundCue)i));
        }
    }

    /// <summary>The loop of <paramref name="loop"/>, made on first use (a few tens of milliseconds); null for none.</summary>
    public static SoundClip? Music(MusicLoop loop)
    {
        var i = (int)loop;
        if (loop == MusicLoop.None || (uint)i >= (uint)Loops.Length) return null;
        var clip = Volatile.Read(ref Loops[i]);
        if (clip != null) return clip;
        lock (Gate)
        {
            return Loops[i] ??= new SoundClip(loop + "Music", MakeLoop(loop));
        }
    }

    /// <summary>Makes every effect now.</summary>
    public static void Prepare()
    {
        foreach (var cue in Enum.GetValues<SoundCue>()) Clip(cue);
    }

    /// <summary>
    /// How loud a cue plays, as a share of full scale: the moments that matter most (a knockout,
    /// a win) sit highest, the frequent small ones (a count tick, a sensor band) lowest; with the music
    /// under them a single sound stays clear of the mixer's limiter, which only a pile-up meets.
    /// </summary>
    public static float Gain(SoundCue cue) => cue switch
    {
        SoundCue.Knockout or SoundCue.Win or SoundCue.Lose or SoundCue.BoxBurst => 0.62f,
        SoundCue.Blow or SoundCue.Reward or SoundCue.Hurt or SoundCue.Splash => 0.55f,
        SoundCue.PowerTick or SoundCue.Sensor => 0.2f,
        SoundCue.Button or SoundCue.Aim or SoundCue.Step or SoundCue.Switch => 0.34f,
        SoundCue.Coin or SoundCue.Gem or SoundCue.Cash => 0.38f,
        _ => 0.46f,
    };
}
