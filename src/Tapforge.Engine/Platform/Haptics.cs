using Tapforge.Engine.Core;

namespace Tapforge.Engine.Platform;

/// <summary>
/// Haptic feedback. A desktop has no vibration motor, so a play is written to the log (at
/// information level) and counted per preset.
/// </summary>
public static class Haptics
{
    private static readonly HapticPreset[] Presets = Enum.GetValues<HapticPreset>();
    private static readonly int[] Counts = new int[Presets.Length];
    private static readonly string[] Lines = BuildLines();

    /// <summary>When off, plays are ignored (and not counted).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Play(HapticPreset preset)
    {
        var i = (int)preset;
        if ((uint)i >= (uint)Counts.Length)
        {
            Log.Warning("Haptics: unknown preset " + i + ".");
            return;
        }
        if (!Enabled) return;
        Counts[i]++;
        Log.Info(Lines[i]);
    }

    /// <summary>How many times <paramref name="preset"/> was played since the last <see cref="Reset"/>.</summary>
    public static int PlayCount(HapticPreset preset)
    {
        var i = (int)preset;
        return (uint)i < (uint)Counts.Length ? Counts[i] : 0;
    }

    /// <summary>Plays of every preset together.</summary>
    public static int TotalPlays
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Counts.Length; i++) n += Counts[i];
            return n;
        }
    }

    /// <summary>Zeroes the counts and switches haptics back on.</summary>
    public static void Reset()
    {
        Array.Clear(Counts);
        Enabled = true;
    }

    // Built once, so a play allocates nothing.
    private static string[] BuildLines()
    {
        var lines = new string[Presets.Length];
        for (var i = 0; i < Presets.Length; i++) lines[(int)Presets[i]] = "Haptic " + Presets[i];
        return lines;
    }
}
