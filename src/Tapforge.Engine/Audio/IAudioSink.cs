namespace Tapforge.Engine.Audio;

/// <summary>
/// Where the mixer's output goes: a sound device, a WAV file, a test's buffer. Each call gets the
/// next block of mono samples at <see cref="Mixer.SampleRate"/>, in [-1, 1], in order; the span
/// is the mixer's own and is only valid during the call.
/// </summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> samples);
}
