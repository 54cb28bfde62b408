/*
 * Checks how game sounds are pitched and spaced, and how stored volume and mute settings reach the
 * mixer. A listener on the static GameSound.Played event records cue and pitch, and the sound
 * tests trigger sounds directly, advance time with Tick and read that record. The settings tests
 * instead write to SettingsStore, hand a fresh Mixer to SoundSettings and read both back.
 */
using Tapforge.Engine.Audio;
using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Tests.Sound;

[Collection("World")]
public sealed class GameSoundTests : GameTestBase
{
    private readonly List<(SoundCue Cue, float Pitch)> _played = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate instance; the event is static
    /// and would otherwise go on calling a finished test.
    /// </summary>
    private readonly Action<SoundCue, float, long> _listener;

    public GameSoundTests()
    {
        _listener = (cue, pitch, _) => _played.Add((cue, pitch));
        GameSound.Played += _listener;
    }

    protected override void Dispose(bool disposing)
    {
        GameSound.Played -= _listener;
        base.Dispose(disposing);
    }

    [Fact]
    public void Pickup_QuickRun_ClimbsThenStartsOverAfterAPause()
    {
        // Six frames between pickups keep the run going. Pickups 4 and 9 are gems, so a change of
        // currency must not restart the climb.
        for (var i = 0; i < 14; i++)
        {
            GameSound.Pickup(i % 5 == 4 ? CurrencyType.Gem : CurrencyType.Coin);
            Tick(6);
        }
        // The cast drops the fraction, so two extra frames make the pause longer than
        // PickupRunGap.
        Tick((int)(GameSound.PickupRunGap / Frame) + 2);
        GameSound.Pickup(CurrencyType.Cash);

        var pitches = _played.Select(p => p.Pitch).ToArray();
        Assert.Equal(1f, pitches[0]);
        for (var i = 1; i < 11; i++) Assert.True(pitches[i] > pitches[i - 1], "step " + i + " climbs");
        // Two octaves up, and no further.
        Assert.Equal(4f, pitches[10], 3);
        Assert.Equal(4f, pitches[13], 3);
        Assert.Equal((SoundCue.Cash, 1f), _played[^1]);
        Assert.Equal(SoundCue.Gem, _played[4].Cue);
    }

    [Fact]
    public void CountTick_EveryFrame_SoundsAtMostOnceInTheGap()
    {
        for (var i = 0; i < 60; i++)
        {
            GameSound.CountTick();
            Tick();
        }

        var n = _played.Count(p => p.Cue == SoundCue.PowerTick);
        // A gap can only end on a frame, so sounds lie between TickGap and TickGap + Frame apart;
        // the -2 and +1 allow for the ends of the stretch.
        Assert.InRange(n, 60 * Frame / (GameSound.TickGap + Frame) - 2, 60 * Frame / GameSound.TickGap + 1);
    }

    [Fact]
    public void Play_AnyCue_AddsNoDrawToTheGameRandomStream()
    {
        var before = GlobalRandom.State;

        foreach (var cue in Enum.GetValues<SoundCue>()) GameSound.Play(cue);
        GameSound.Music(MusicLoop.Runner);

        Assert.Equal(before, GlobalRandom.State);
    }

    /// <summary>
    /// Null leaves a key unset. 250 is clamped to 1 and -5 to 0, and either the stored flag or
    /// startMuted is enough to mute.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, 1f, SoundSettings.DefaultMusicVolume / 100f, false)]
    [InlineData(50, 20, 0, false, 0.5f, 0.2f, false)]
    [InlineData(250, -5, 1, false, 1f, 0f, true)]
    [InlineData(80, 80, 0, true, 0.8f, 0.8f, true)]
    public void Apply_StoredSettings_SetTheMixer(int? effects, int? music, int? muted, bool startMuted, float wantEffects, float wantMusic, bool wantMuted)
    {
        if (effects is { } e) SettingsStore.SetInt(SoundSettings.EffectsVolumeKey, e);
        if (music is { } m) SettingsStore.SetInt(SoundSettings.MusicVolumeKey, m);
        if (muted is { } u) SettingsStore.SetInt(SoundSettings.MutedKey, u);
        var mixer = new Mixer();

        SoundSettings.Apply(mixer, startMuted);

        Assert.Equal(wantEffects, mixer.EffectsVolume, 3);
        Assert.Equal(wantMusic, mixer.MusicVolume, 3);
        Assert.Equal(wantMuted, mixer.Muted);
        // Null fails both patterns, so an unset key must log no warning.
        var outOfRange = effects is > 100 or < 0 || music is > 100 or < 0;
        Assert.Equal(outOfRange, logs.Exists(l => l.Level == LogLevel.Warning && l.Text.Contains("is not a volume", StringComparison.Ordinal)));
        // A clamped value stays in the file as the player wrote it.
        if (effects is { } stored) Assert.Equal(stored, SettingsStore.GetInt(SoundSettings.EffectsVolumeKey));
    }

    [Fact]
    public void ToggleMute_Twice_StoresEachChoice()
    {
        var mixer = new Mixer();

        SoundSettings.ToggleMute(mixer);
        Assert.True(mixer.Muted);
        Assert.Equal(1, SettingsStore.GetInt(SoundSettings.MutedKey));
        SoundSettings.ToggleMute(mixer);

        Assert.False(mixer.Muted);
        Assert.Equal(0, SettingsStore.GetInt(SoundSettings.MutedKey));
    }
}
