using Tapforge.Engine.Audio;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Game.Sound;
using Tapforge.Game.Tests.Runner;

namespace Tapforge.Game.Tests.Sound;

[Collection("World")]
public sealed class SoundAllocationTests : RunnerFixture
{
    /// <summary>Takes every block and keeps none, as a device does.</summary>
    private sealed class Sink : IAudioSink
    {
        public long Samples;
        public float Peak;

        public void Write(ReadOnlySpan<float> samples)
        {
            Samples += samples.Length;
            foreach (var s in samples) Peak = float.Max(Peak, float.Abs(s));
        }
    }

    [Fact]
    public void Tick_RunnerLevelWithSoundPlaying_AllocatesNothingInSteadyState()
    {
        GlobalRandom.InitState(11);
        var sink = new Sink();
        GameSound.Start(world, "runner", startMuted: false);
        world.Host.Audio.AddSink(sink);
        var bot = new RunnerAutoPlayer();
        void Step() => PlayWith(bot);
        StartGameScene();
        for (var i = 0; i < 120; i++) Step();
        var saws = Track.levelChunks[1]!.Transform.Position.Z;
        while (Runner.Transform.Position.Z < saws + 1f) Step();

        // As the level's own allocation test measures: the store in memory, the haptics' lines off.
        SettingsStore.Close();
        Haptics.Enabled = false;
        var sounds = world.Host.Audio.SoundsStarted;
        var coins = CoinsManager.inst!.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 730; i++) Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(CoinsManager.inst!.Count > coins + 1, "no coins were picked up in the measured stretch");
        Assert.True(world.Host.Audio.SoundsStarted > sounds + 2, "no sounds were started in the measured stretch");
        Assert.True(sink.Peak > 0.05f, "the sound reached the output");
        // The physics library's new contact pairs, as in the level's own test; the sound adds nothing.
        Assert.InRange(allocated, 0, 3 * 512);
    }
}
