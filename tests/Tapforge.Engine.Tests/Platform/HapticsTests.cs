/*
 * Checks the play counters and log lines of Haptics. The counters and the Enabled switch are
 * static, so they are reset on both sides of each test.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class HapticsTests : IDisposable
{
    public HapticsTests() => Haptics.Reset();

    public void Dispose() => Haptics.Reset();

    [Fact]
    public void Play_CountsPerPreset_AndLogsAnInfoLine()
    {
        using var log = new LogCapture();
        Haptics.Play(HapticPreset.LightImpact);
        Haptics.Play(HapticPreset.LightImpact);
        Haptics.Play(HapticPreset.SoftImpact);

        Assert.Equal(2, Haptics.PlayCount(HapticPreset.LightImpact));
        Assert.Equal(1, Haptics.PlayCount(HapticPreset.SoftImpact));
        Assert.Equal(0, Haptics.PlayCount(HapticPreset.Selection));
        Assert.Equal(3, Haptics.TotalPlays);
        Assert.Equal(2, log.Count(LogLevel.Info, "Haptic LightImpact"));
    }

    [Fact]
    public void Play_Disabled_OrUnknownPreset_DoesNothing()
    {
        Haptics.Enabled = false;
        Haptics.Play(HapticPreset.Success);
        // Switched back on before the next call, so that 42 is turned down for being an undefined
        // preset and not because haptics are off.
        Haptics.Enabled = true;
        Haptics.Play((HapticPreset)42);
        Assert.Equal(0, Haptics.TotalPlays);
    }
}
