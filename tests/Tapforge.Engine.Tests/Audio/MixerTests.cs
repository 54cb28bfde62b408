/*
 * Drives the mixer by hand to pin down its timing, voice limits, levels and allocation: a test
 * queues clips with Play or PlayMusic, calls Advance with a sixtieth of a second, and checks what
 * reached its sink. One such frame is 735 samples, the unit behind the sample positions used here.
 * A constant clip serves where a level or an edge must be exact, a sine where a loud or distinct
 * sound is enough. Capture keeps samples for checks by index, while Peak keeps only running
 * figures.
 */
using Tapforge.Engine.Audio;

namespace Tapforge.Engine.Tests.Audio;

public sealed class MixerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Keeps every sample it is handed.</summary>
    private sealed class Capture : IAudioSink
    {
        public readonly List<float> Samples = new();

        public void Write(ReadOnlySpan<float> samples)
        {
            foreach (var s in samples) Samples.Add(s);
        }
    }

    /// <summary>Looks at every sample without keeping any (so measuring allocation measures the mixer).</summary>
    private sealed class Peak : IAudioSink
    {
        /// <summary>
        /// Starts at 0 and only rises. float.Max passes NaN on, so a single NaN sample sticks here
        /// and fails a later range check instead of being hidden by it.
        /// </summary>
        public float Max;
        public long Count;

        public void Write(ReadOnlySpan<float> samples)
        {
            foreach (var s in samples) Max = float.Max(Max, float.Abs(s));
            Count += samples.Length;
        }
    }

    private static SoundClip Constant(string name, float value, int length) => new(name, Enumerable.Repeat(value, length).ToArray());

    private static SoundClip Sine(string name, float hz, float seconds, float amplitude = 0.9f)
    {
        // The cast drops any fraction of a sample, so a one-second clip has exactly SampleRate
        // samples.
        var n = (int)(seconds * Mixer.SampleRate);
        var data = new float[n];
        for (var i = 0; i < n; i++) data[i] = amplitude * float.Sin(2f * float.Pi * hz * i / Mixer.SampleRate);
        return new SoundClip(name, data);
    }

    [Fact]
    public void Advance_SixtyFixedFrames_RendersOneSecondInFrameSizedBlocks()
    {
        var mixer = new Mixer();
        var sink = new Capture();
        mixer.AddSink(sink);

        for (var i = 0; i < 60; i++) mixer.Advance(Frame);

        // The frame length is a rounded float, so sixty of them may miss a whole second by a
        // sample; the sink and the mixer's own counter must still agree exactly.
        Assert.InRange(sink.Samples.Count, Mixer.SampleRate - 1, Mixer.SampleRate + 1);
        Assert.Equal(sink.Samples.Count, mixer.SamplesRendered);
        Assert.All(sink.Samples, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(59)]
    public void Play_BeforeAFrame_SoundsFromTheFirstSampleOfThatFrame(int frame)
    {
        var mixer = new Mixer();
        var sink = new Capture();
        mixer.AddSink(sink);
        var clip = Constant("Dc", 0.5f, 100);

        for (var i = 0; i < 60; i++)
        {
            if (i == frame) mixer.Play(clip);
            mixer.Advance(Frame);
        }

        var first = sink.Samples.FindIndex(s => s != 0f);
        // Frame 7 must start at sample 7 * 735 = 5145: a sound may begin neither late inside its
        // block nor in the block before.
        Assert.Equal(frame * 735, first);
        Assert.Equal(0.5f, sink.Samples[first + 50], 4);
        Assert.Equal(0f, sink.Samples[first + 100]);
    }

    [Fact]
    public void Play_TwentyLoudCoinsAtOnce_LimitsVoicesAndNeverPassesTheCeiling()
    {
        var mixer = new Mixer();
        var sink = new Capture();
        mixer.AddSink(sink);
        // Twenty separate clips with their own names and pitches, so the limit on copies of one
        // clip does not thin them out.
        var coins = Enumerable.Range(0, 20).Select(i => Sine("Coin" + i, 900f + 37f * i, 0.3f)).ToArray();

        foreach (var c in coins) mixer.Play(c, gain: 1f);
        for (var i = 0; i < 3; i++) mixer.Advance(Frame);

        Assert.Equal(20, mixer.ActiveVoices);
        var max = sink.Samples.Max(float.Abs);
        // Unlimited, twenty peaks of 0.9 could add up to 18. The lower bound keeps a silent mixer
        // from passing.
        Assert.InRange(max, 0.5f, Mixer.Ceiling);
    }

    [Fact]
    public void Play_SameClipPastItsLimit_ReplacesTheOldestOfIt()
    {
        var mixer = new Mixer();
        mixer.AddSink(new Peak());
        var coin = Sine("Coin", 1000f, 1f);
        var other = Sine("Gem", 1500f, 1f);

        mixer.Play(other);
        for (var i = 0; i < Mixer.MaxSameClip + 3; i++) mixer.Play(coin);

        // The extra one is the other clip's voice: repeats of the coin may push out coins, but not
        // the gem. No frame is advanced, so no voice has ended by itself.
        Assert.Equal(Mixer.MaxSameClip + 1, mixer.ActiveVoices);
    }

    [Fact]
    public void Play_MoreThanThePool_KeepsThePoolFull()
    {
        var mixer = new Mixer();
        // Each pass makes a new clip, so the limit that fills up is the whole pool's and not the
        // one per clip.
        for (var i = 0; i < Mixer.MaxVoices + 10; i++) mixer.Play(Sine("S" + i, 200f + i, 1f));

        Assert.Equal(Mixer.MaxVoices, mixer.ActiveVoices);
        Assert.Equal(Mixer.MaxVoices + 10, mixer.SoundsStarted);
    }

    [Fact]
    public void Advance_WithoutSinks_StillEndsSoundsOnTime()
    {
        var mixer = new Mixer();
        mixer.Play(Constant("Short", 0.5f, 1000));

        // 1000 samples outlast the first frame (735) but not the second (1470), so the voice must
        // end there although nothing listens.
        mixer.Advance(Frame);
        Assert.Equal(1, mixer.ActiveVoices);
        mixer.Advance(Frame);

        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Muted_OutputIsSilent_AndUnmutingComesBackInTheMiddleOfTheSound()
    {
        var mixer = new Mixer { Muted = true };
        var sink = new Capture();
        mixer.AddSink(sink);
        // A full second of clip outlasts the 12 frames played, and its constant value means that
        // any change in the output comes from the mixer's gain.
        mixer.Play(Constant("Long", 0.4f, Mixer.SampleRate));

        for (var i = 0; i < 10; i++) mixer.Advance(Frame);
        Assert.All(sink.Samples, s => Assert.Equal(0f, s));
        mixer.Muted = false;
        for (var i = 0; i < 2; i++) mixer.Advance(Frame);

        // The first block after unmuting ramps up (no click); the next one is at full level.
        Assert.Equal(0.4f, sink.Samples[^1], 3);
        // Skips the ten muted blocks to take just the first audible one. Each sample is compared
        // with the next, with a small allowance for float rounding.
        var ramp = sink.Samples.Skip(10 * 735).Take(735).ToArray();
        Assert.True(ramp.Zip(ramp.Skip(1)).All(p => p.Second >= p.First - 1e-6f), "the level rises steadily");
    }

    [Fact]
    public void Volumes_ScaleTheirOwnVoiceOnly()
    {
        var mixer = new Mixer { EffectsVolume = 0.5f, MusicVolume = 0f };
        var sink = new Capture();
        mixer.AddSink(sink);
        mixer.PlayMusic(Constant("Music", 0.3f, 5000));
        mixer.Play(Constant("Fx", 0.4f, Mixer.SampleRate));

        for (var i = 0; i < 3; i++) mixer.Advance(Frame);

        // The effect gives 0.4 * 0.5 = 0.2 and the music 0.3 * 0 = 0, so a volume applied to the
        // wrong voice would change the sum.
        Assert.Equal(0.2f, sink.Samples[^1], 3);
    }

    [Fact]
    public void PlayMusic_TheSameLoopAgain_GoesOnWhereItWas()
    {
        var data = Enumerable.Range(0, 1000).Select(i => i / 1000f * 0.5f).ToArray();
        var loop = new SoundClip("Ramp", data);
        var mixer = new Mixer();
        var sink = new Capture();
        mixer.AddSink(sink);
        mixer.PlayMusic(loop);
        mixer.Advance(Frame);

        // Asking for the loop that is already playing must not rewind it. A restart would end this
        // block on data[734], about 0.367, instead of data[469], about 0.235.
        mixer.PlayMusic(loop);
        mixer.Advance(Frame);

        // 1470 samples into a 1000-sample loop: the second pass, 470 in (the first block ramps in from silence).
        Assert.Equal(data[469], sink.Samples[^1], 4);
        Assert.Equal(1, mixer.SoundsStarted);
        Assert.Same(loop, mixer.Music);
    }

    [Fact]
    public void Play_AndAdvance_AllocateNothingOnceWarm()
    {
        var mixer = new Mixer();
        var sink = new Peak();
        mixer.AddSink(sink);
        var clips = Enumerable.Range(0, 8).Select(i => Sine("S" + i, 300f + 100f * i, 0.2f)).ToArray();
        mixer.PlayMusic(Sine("Loop", 110f, 2f, 0.3f));
        // Warms up first, so that one-time costs such as JIT compilation and first use of buffers
        // fall outside the measured part.
        for (var i = 0; i < 30; i++)
        {
            mixer.Play(clips[i % clips.Length], 0.6f, 1f + i * 0.01f);
            mixer.Advance(Frame);
        }

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the figure. Everything up to the second reading has to stay free of allocation,
        // including the sink.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            mixer.Play(clips[i % clips.Length], 0.6f, 1f + (i % 12) * 0.06f);
            if (i % 3 == 0) mixer.Play(clips[(i + 3) % clips.Length]);
            mixer.Advance(Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sink.Max > 0.1f && sink.Max <= Mixer.Ceiling);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(1f, -2f)]
    public void Play_BadGainOrPitch_NeverPutsNoiseOrSilenceWhereItShouldNot(float gain, float pitch)
    {
        var mixer = new Mixer();
        var sink = new Capture();
        mixer.AddSink(sink);

        mixer.Play(Constant("Dc", 0.5f, 2000), gain, pitch);
        mixer.Advance(Frame);

        Assert.All(sink.Samples, s => Assert.True(float.IsFinite(s) && float.Abs(s) <= Mixer.Ceiling));
        // A NaN gain fails this comparison too, so it lands in the silent branch with 0 and -1.
        // The rows with a bad pitch have gain 1 and must still sound at 0.5.
        if (gain > 0f) Assert.Equal(0.5f * gain, sink.Samples[100], 3);
        else Assert.All(sink.Samples, s => Assert.Equal(0f, s));
    }
}
