using Tapforge.Engine.Audio;
using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Sound;

/// <summary>
/// The player's sound settings in the settings store, as whole percentages and a flag, under
/// keys of their own: <see cref="EffectsVolumeKey"/>, <see cref="MusicVolumeKey"/>,
/// <see cref="MutedKey"/>. A value out of range is clamped with a warning and left in the file as
/// it is (the player may have meant something by it); a missing one takes the default.
/// </summary>
public static class SoundSettings
{
    public const string EffectsVolumeKey = "AudioEffectsVolume";
    public const string MusicVolumeKey = "AudioMusicVolume";
    public const string MutedKey = "AudioMuted";

    public const int DefaultEffectsVolume = 100;
    public const int DefaultMusicVolume = 70;

    /// <summary>Sets <paramref name="mixer"/>'s volumes and mute from the store; <paramref name="startMuted"/> (--mute) mutes this run without storing it.</summary>
    public static void Apply(Mixer mixer, bool startMuted)
    {
        mixer.EffectsVolume = Percent(EffectsVolumeKey, DefaultEffectsVolume) / 100f;
        mixer.MusicVolume = Percent(MusicVolumeKey, DefaultMusicVolume) / 100f;
        mixer.Muted = startMuted || SettingsStore.GetInt(MutedKey, 0) != 0;
    }

    /// <summary>Mutes or unmutes, and keeps the choice for the next run.</summary>
    public static void ToggleMute(Mixer mixer)
    {
        mixer.Muted = !mixer.Muted;
        SettingsStore.SetInt(MutedKey, mixer.Muted ? 1 : 0);
    }

    private static int Percent(string key, int fallback)
    {
        var v = SettingsStore.GetInt(key, fallback);
        if (v is >= 0 and <= 100) return v;
        var clamped = Math.Clamp(v, 0, 100);
        Log.Warning("Setting " + key + " = " + v + " is not a volume from 0 to 100; " + clamped + " is used.");
        return clamped;
    }
}
