namespace Tapforge.Engine.Audio;

/// <summary>
/// A sound as the mixer plays it: mono samples at <see cref="Mixer.SampleRate"/>, never changed
/// once made, so one clip can be shared by any number of voices (and of worlds).
/// </summary>
public sealed class SoundClip
{
    private readonly float[] _samples;

    /// <summary>Takes <paramref name="samples"/> as they are; the caller keeps no other reference to them.</summary>
    public SoundClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var a = float.Abs(samples[i]);
            if (a > peak) peak = a;
        }
        Peak = peak;
    }

    public string Name { get; }

    public int Length => _samples.Length;

    /// <summary>Length in seconds at the mixer's rate.</summary>
    public float Duration => _samples.Length / (float)Mixer.SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak { get; }

    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    public override string ToString() => Name + " (" + Duration.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
