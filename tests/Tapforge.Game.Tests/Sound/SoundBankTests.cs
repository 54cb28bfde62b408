using Tapforge.Engine.Audio;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Tests.Sound;

public sealed class SoundBankTests
{
    public static TheoryData<SoundCue> Cues()
    {
        var data = new TheoryData<SoundCue>();
        foreach (var cue in Enum.GetValues<SoundCue>()) data.Add(cue);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Clip_EveryCue_IsShortLoudEnoughAndEndsWithoutAClick(SoundCue cue)
    {
        var clip = SoundBank.Clip(cue);
        var s = clip.Samples;

        Assert.InRange(clip.Duration, 0.02f, 2f);
        Assert.InRange(clip.Peak, 0.85f, 0.9001f);
        Assert.All(s.ToArray(), x => Assert.True(float.IsFinite(x)));
        // It starts from silence and closes to it, so neither end clicks.
        Assert.InRange(float.Abs(s[0]), 0f, 0.05f);
        Assert.InRange(float.Abs(s[^1]), 0f, 0.02f);
        Assert.InRange(SoundBank.Gain(cue) * clip.Peak, 0.1f, 0.6f);
        Assert.Same(clip, SoundBank.Clip(cue));
    }

    [Theory]
    [InlineData(MusicLoop.Brawler)]
    [InlineData(MusicLoop.Runner)]
    [InlineData(MusicLoop.Lab)]
    public void Music_EveryLoop_JoinsWithoutASeamAndSitsUnderTheEffects(MusicLoop loop)
    {
        var clip = SoundBank.Music(loop)!;
        var s = clip.Samples;

        Assert.InRange(clip.Duration, 8f, 30f);
        // The join: the step from the last sample to the first is no larger than the loop's usual steps.
        var steps = new List<float>();
        for (var i = 1; i < s.Length; i += 97) steps.Add(float.Abs(s[i] - s[i - 1]));
        steps.Sort();
        Assert.True(float.Abs(s[0] - s[^1]) <= steps[(int)(steps.Count * 0.99)], "the loop jumps where it joins");
        // At the default volumes the music's loudest moment is under half a blow's.
        var music = GameSound.MusicGain * SoundSettings.DefaultMusicVolume / 100f * clip.Peak;
        Assert.True(music < 0.5f * SoundBank.Gain(SoundCue.Blow) * SoundBank.Clip(SoundCue.Blow).Peak, "music peaks at " + music);
    }

    [Theory]
    [InlineData("brawler", MusicLoop.Brawler)]
    [InlineData("runner", MusicLoop.Runner)]
    [InlineData("pooler", MusicLoop.Lab)]
    [InlineData("waterbending", MusicLoop.Lab)]
    public void LoopFor_Scene_IsItsOwn(string scene, MusicLoop loop) => Assert.Equal(loop, GameSound.LoopFor(scene));
}
