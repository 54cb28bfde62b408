namespace Tapforge.Engine.Audio;

// The voice pool, the mixing of one block and the limiter on the sum.
public sealed partial class Mixer
{
    // A limiter that lets go over about a tenth of a second: short enough that a burst of coins
    // leaves the next sound at its own level, long enough not to pump on a single note.
    private static readonly float Release = float.Exp(-1f / (0.1f * SampleRate));

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _musicBlock = new float[BlockSize];
    private Voice _music;
    private long _nextOrder;
    private float _effectsGain;
    private float _musicGain;
    private float _envelope;

    /// <summary>Effect voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Data != null) n++;
            }
            return n;
        }
    }

    /// <summary>The looping clip on the music voice, or null.</summary>
    public SoundClip? Music => _music.Clip;

    /// <summary>
    /// Starts <paramref name="clip"/> on an effect voice at <paramref name="gain"/> (1: as made)
    /// and <paramref name="pitch"/> (2: an octave up, and half as long). It sounds from the start
    /// of the next block rendered, the one of the frame it was started in.
    /// </summary>
    public void Play(SoundClip? clip, float gain = 1f, float pitch = 1f)
    {
        if (clip == null || clip.Length == 0) return;
        if (!float.IsFinite(gain) || gain <= 0f) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        var slot = FreeSlot(clip);
        ref var v = ref _voices[slot];
        v.Clip = clip;
        v.Data = clip.Data;
        v.Position = 0;
        v.Step = Math.Clamp(pitch, 0.25f, 4f);
        v.Gain = Math.Min(gain, 4f);
        v.Order = _nextOrder++;
        SoundsStarted++;
    }

    /// <summary>Loops <paramref name="clip"/> on the music voice; the clip already looping goes on where it is, null stops the music.</summary>
    public void PlayMusic(SoundClip? clip, float gain = 1f)
    {
        if (clip == null || clip.Length == 0)
        {
            _music = default;
            return;
        }
        if (!float.IsFinite(gain) || gain < 0f) gain = 0f;
        if (ReferenceEquals(_music.Clip, clip))
        {
            _music.Gain = gain;
            return;
        }
        _music = new Voice { Clip = clip, Data = clip.Data, Step = 1, Gain = gain, Order = _nextOrder++ };
        SoundsStarted++;
    }

    /// <summary>Ends every effect voice at once (the music goes on).</summary>
    public void StopEffects() => Array.Clear(_voices);

    /// <summary>A free voice; else the oldest of the same clip once it has <see cref="MaxSameClip"/>; else the oldest of all.</summary>
    private int FreeSlot(SoundClip clip)
    {
        var free = -1;
        var same = 0;
        var oldestSame = -1;
        var oldest = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Data == null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Order < _voices[oldest].Order || _voices[oldest].Data == null) oldest = i;
            if (ReferenceEquals(v.Clip, clip))
            {
                same++;
                if (oldestSame < 0 || v.Order < _voices[oldestSame].Order) oldestSame = i;
            }
        }
        if (same >= MaxSameClip) return oldestSame;
        return free >= 0 ? free : oldest;
    }

    private void MixVoices(Span<float> output)
    {
        var n = output.Length;
        output.Clear();
        var music = _musicBlock.AsSpan(0, n);
        music.Clear();
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Data != null) MixVoice(ref _voices[i], output, loop: false);
        }
        if (_music.Data != null) MixVoice(ref _music, music, loop: true);

        // Volume changes (and the mute) ramp over the block, so they never click.
        var fxTo = Muted ? 0f : _effectsVolume;
        var muTo = Muted ? 0f : _musicVolume * Clamp01(MusicDuck);
        if (SamplesRendered == 0)
        {
            // The very first block starts at the levels set (a run started muted is silent from its first sample).
            _effectsGain = fxTo;
            _musicGain = muTo;
        }
        var fxStep = (fxTo - _effectsGain) / n;
        var muStep = (muTo - _musicGain) / n;
        var fx = _effectsGain;
        var mu = _musicGain;
        var env = _envelope;
        for (var i = 0; i < n; i++)
        {
            fx += fxStep;
            mu += muStep;
            var x = output[i] * fx + music[i] * mu;
            // Instant attack: the gain is worked out from this very sample, so nothing passes the
            // ceiling; the release lets the level come back smoothly after a burst.
            var a = float.Abs(x);
            env = a > env ? a : env * Release;
            if (env > Ceiling) x *= Ceiling / env;
            output[i] = float.IsFinite(x) ? Math.Clamp(x, -Ceiling, Ceiling) : 0f;
        }
        _effectsGain = fxTo;
        _musicGain = muTo;
        _envelope = float.IsFinite(env) ? env : 0f;
    }

    private static void MixVoice(ref Voice v, Span<float> into, bool loop)
    {
        var data = v.Data!;
        var len = data.Length;
        var gain = v.Gain;
        var pos = v.Position;
        var step = v.Step;
        for (var i = 0; i < into.Length; i++)
        {
            var idx = (int)pos;
            int next;
            if (loop)
            {
                // The loop's last sample leads into its first.
                if (idx >= len)
                {
                    pos -= len;
                    idx = (int)pos;
                }
                next = idx + 1 < len ? idx + 1 : 0;
            }
            else
            {
                if (idx >= len - 1)
                {
                    if (idx < len) into[i] += data[idx] * gain;
                    v = default;
                    return;
                }
                next = idx + 1;
            }
            var frac = (float)(pos - idx);
            var s = data[idx];
            into[i] += (s + (data[next] - s) * frac) * gain;
            pos += step;
        }
        v.Position = pos;
    }

    /// <summary>What rendering would do to the voices, without the mixing: no sink listens.</summary>
    private void SkipVoices(int n)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Data == null) continue;
            v.Position += v.Step * n;
            if (v.Position >= v.Data.Length - 1) v = default;
        }
        if (_music.Data != null)
        {
            _music.Position = (_music.Position + _music.Step * n) % _music.Data.Length;
        }
        _effectsGain = Muted ? 0f : _effectsVolume;
        _musicGain = Muted ? 0f : _musicVolume * Clamp01(MusicDuck);
    }

    private struct Voice
    {
        public SoundClip? Clip;
        public float[]? Data;
        public double Position;
        public double Step;
        public float Gain;
        public long Order;
    }
}
