using Tapforge.Engine.Core;

namespace Tapforge.Engine.Audio;

/// <summary>
/// The game's one mixer: a fixed pool of effect voices and one music voice, two volumes, a mute,
/// and a limiter on the sum, rendered on the game clock. Typical use:
/// <code>
/// world.Host.Audio.Play(coin, gain: 0.6f, pitch: 1.12f);   // in the frame of the event
/// world.Host.Audio.PlayMusic(loop);                        // keeps playing a clip already playing
/// world.Host.Audio.AddSink(wavFile);                       // a device, a file, a test buffer
/// </code>
/// The world advances it once at the end of every frame by the frame's real length
/// (<see cref="Advance"/>), so a sound started during frame N begins at the first sample of the
/// block rendered for frame N, and a run on the fixed clock renders the same samples every
/// time. Without a sink nothing is mixed: voices only move on, so a headless run pays nothing.
/// <para>
/// Starting a sound allocates nothing: the voices are made once, and a full pool (or a clip
/// already playing <see cref="MaxSameClip"/> times) takes the voice that has played longest.
/// The limiter holds the sum under <see cref="Ceiling"/>, so twenty coins at once get quieter
/// rather than clip. Used from the thread that ticks the world.
/// </para>
/// </summary>
public sealed partial class Mixer
{
    /// <summary>Samples per second of every clip and of the output.</summary>
    public const int SampleRate = 44100;

    /// <summary>Effect voices that can sound at once.</summary>
    public const int MaxVoices = 24;

    /// <summary>Voices one clip may take at once; a quick run of coins replaces its oldest.</summary>
    public const int MaxSameClip = 4;

    /// <summary>Most samples handed to a sink in one call.</summary>
    public const int BlockSize = 1024;

    /// <summary>The output never goes past this (about -0.9 dB below full scale).</summary>
    public const float Ceiling = 0.9f;

    private readonly List<IAudioSink> _sinks = new();
    private readonly float[] _block = new float[BlockSize];
    private double _pendingSamples;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    /// <summary>Volume of the effect voices, 0 to 1 (values outside are clamped).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Clamp01(value);
    }

    /// <summary>Volume of the music voice, 0 to 1 (values outside are clamped).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Clamp01(value);
    }

    /// <summary>A further factor on the music alone (a pause screen lowers it), 0 to 1.</summary>
    public float MusicDuck { get; set; } = 1f;

    /// <summary>Silences the output; voices go on, so unmuting comes back in the middle of what plays.</summary>
    public bool Muted { get; set; }

    /// <summary>Samples rendered since the mixer was made (with or without a sink).</summary>
    public long SamplesRendered { get; private set; }

    /// <summary>Sounds started since the mixer was made (music included).</summary>
    public long SoundsStarted { get; private set; }

    /// <summary>Whether anything takes the output.</summary>
    public bool HasSinks => _sinks.Count > 0;

    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Renders the samples that <paramref name="seconds"/> more of real time are due (a fraction
    /// of a sample is carried to the next call) and hands them to every sink in blocks.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        _pendingSamples += (double)seconds * SampleRate;
        var due = (long)_pendingSamples;
        _pendingSamples -= due;
        while (due > 0)
        {
            var n = (int)Math.Min(due, BlockSize);
            due -= n;
            if (_sinks.Count == 0)
            {
                SkipVoices(n);
            }
            else
            {
                var block = _block.AsSpan(0, n);
                MixVoices(block);
                for (var i = 0; i < _sinks.Count; i++) _sinks[i].Write(block);
            }
            SamplesRendered += n;
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : MathX.Clamp01(v);
}
