using Tapforge.Engine.Audio;

namespace Tapforge.Game.Sound;

/// <summary>
/// The few pieces of plain DSP the game's sounds are made of, each adding into a buffer of mono
/// samples at the mixer's rate: tones that glide from one pitch to another, filtered noise, an FM
/// bell, and the envelopes that shape them. Every sound is a sum of these, made once in code.
/// Noise comes from its own seeded generator, never from the game's random stream, so making
/// a sound can never change what the game draws.
/// </summary>
internal static class Synth
{
    public const int Rate = Mixer.SampleRate;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>
    /// A tone from <paramref name="at"/> seconds, <paramref name="length"/> long, gliding
    /// exponentially from <paramref name="from"/> Hz to <paramref name="to"/> Hz, rising over
    /// <paramref name="attack"/> seconds and dying away with the time constant
    /// <paramref name="decay"/> (0: held to the end). <paramref name="vibrato"/> Hz wobbles the
    /// pitch by <paramref name="depth"/> (a share of the pitch).
    /// </summary>
    public static void Tone(float[] buf, float at, float length, float from, float to, Wave wave, float gain,
        float attack = 0.002f, float decay = 0f, float vibrato = 0f, float depth = 0f)
    {
        var start = (int)(at * Rate);
        var n = Math.Min((int)(length * Rate), buf.Length - start);
        if (n <= 0) return;
        var phase = 0.0;
        var ratio = to / from;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = from * float.Pow(ratio, i / (float)n);
            if (vibrato > 0f) f *= 1f + depth * float.Sin(2f * float.Pi * vibrato * t);
            var dt = f / Rate;
            phase += dt;
            if (phase >= 1.0) phase -= 1.0;
            buf[start + i] += Oscillator(wave, (float)phase, dt) * gain * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>
    /// Noise from <paramref name="at"/>, <paramref name="length"/> long, through a low-pass whose
    /// corner glides from <paramref name="fromHz"/> to <paramref name="toHz"/>; with
    /// <paramref name="highPass"/> above 0 the lows under that corner are taken out too.
    /// </summary>
    public static void Noise(float[] buf, float at, float length, float fromHz, float toHz, float gain,
        float attack = 0.001f, float decay = 0f, float highPass = 0f, uint seed = 1)
    {
        var start = (int)(at * Rate);
        var n = Math.Min((int)(length * Rate), buf.Length - start);
        if (n <= 0) return;
        var state = seed * 2654435761u + 1u;
        var low = 0f;
        var lowOfHigh = 0f;
        var hpA = highPass > 0f ? OnePole(highPass) : 0f;
        var ratio = toHz / fromHz;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            var a = OnePole(fromHz * float.Pow(ratio, i / (float)n));
            low += a * (white - low);
            var x = low;
            if (hpA > 0f)
            {
                lowOfHigh += hpA * (x - lowOfHigh);
                x -= lowOfHigh;
            }
            buf[start + i] += x * gain * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>A bell: a sine carrier at <paramref name="hz"/> bent by a modulator at <paramref name="ratio"/> times it, its brightness dying with the note.</summary>
    public static void Bell(float[] buf, float at, float length, float hz, float gain, float ratio = 3.5f, float index = 2.5f, float decay = 0.25f)
    {
        var start = (int)(at * Rate);
        var n = Math.Min((int)(length * Rate), buf.Length - start);
        if (n <= 0) return;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = Envelope(t, length, 0.001f, decay);
            var mod = float.Sin(2f * float.Pi * hz * ratio * t) * index * env;
            buf[start + i] += float.Sin(2f * float.Pi * hz * t + mod) * gain * env;
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        var max = 0f;
        for (var i = 0; i < buf.Length; i++) max = float.Max(max, float.Abs(buf[i]));
        if (max <= 0f) return buf;
        var k = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>Soft saturation: rounds the loudest peaks of a sum of layers instead of letting one stick out.</summary>
    public static float[] Saturate(float[] buf, float drive)
    {
        var norm = float.Tanh(drive);
        for (var i = 0; i < buf.Length; i++) buf[i] = float.Tanh(buf[i] * drive) / norm;
        return buf;
    }

    /// <summary>Rises over <paramref name="attack"/>, dies with <paramref name="decay"/> (0: held), and always closes to 0 in its last 4 ms, so no note ends in a click.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        var e = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f) e *= float.Exp(-t / decay);
        var tail = length - t;
        if (tail < 0.004f) e *= float.Max(0f, tail / 0.004f);
        return e;
    }

    /// <summary>The coefficient of a one-pole low-pass with its corner at <paramref name="hz"/>.</summary>
    private static float OnePole(float hz) => 1f - float.Exp(-2f * float.Pi * float.Min(hz, Rate * 0.45f) / Rate);

    private static float Oscillator(Wave wave, float phase, float dt) => wave switch
    {
        Wave.Sine => float.Sin(2f * float.Pi * phase),
        Wave.Triangle => 4f * float.Abs(phase - 0.5f) - 1f,
        // Band-limited edges (polyBLEP), so high notes do not fold back as hiss.
        Wave.Square => (phase < 0.5f ? 1f : -1f) + Blep(phase, dt) - Blep((phase + 0.5f) % 1f, dt),
        _ => 2f * phase - 1f - Blep(phase, dt),
    };

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
