using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

[Collection("World")]
public sealed class RunnerLevelAllocationTests : RunnerFixture
{
    [Fact]
    public void Tick_RunnerLevelPlayedByTheBuiltInPlayer_AllocatesNothingInSteadyState()
    {
        GlobalRandom.InitState(11);
        var bot = new RunnerAutoPlayer();
        void Step() => PlayWith(bot);
        StartGameScene();
        // The bot taps start and steers; the first chunk seams warm up the physics pair buffers.
        for (var i = 0; i < 120; i++) Step();
        Assert.Equal(GameState.States.CorePlay, Phase);
        Assert.True(Stick.IsHeld);
        var saws = Track.levelChunks[1]!.Transform.Position.Z;
        // Past the coins that lead in: the first pickups size the physics layer's pair tables.
        while (Runner.Transform.Position.Z < saws + 7.5f) Step();

        // Each balance change is persisted by the settings store at the end of its frame, a file
        // write of its own; the store is kept in memory here, and the haptics' log lines off, so
        // what is measured is the game's own work.
        SettingsStore.Close();
        Haptics.Enabled = false;

        // Inside the saw chunk: the bot dodges its rows and takes the coins that lead through
        // them, the saws spin, the camera follows.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 250; i++) Step();
        var inChunk = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, inChunk);

        // Onto the gate-and-currency chunk: the physics library may still grow its own buffers
        // once as the runner crosses this seam (tens of kilobytes, never again in the level).
        var mobs = Track.levelChunks[2]!.Transform.Position.Z;
        while (Runner.Transform.Position.Z < mobs + 0.5f) Step();

        // Through it and across the next seam: the runner passes gate rows and
        // picks up coins, badges fly from their pool and the counter counts. The physics library
        // books each new pair of touching colliders (a few hundred bytes for the runner meeting the
        // next road piece); nothing else may.
        var coins = CoinsManager.inst!.Count;
        var gates = RunScore.current!.GatesPassed;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 480; i++) Step();
        var acrossSeams = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameState.States.CorePlay, Phase);
        Assert.True(CoinsManager.inst!.Count > coins + 1, "no coins were picked up in the measured stretch");
        Assert.True(RunScore.current!.GatesPassed > gates, "no gate was passed in the measured stretch");
        Assert.InRange(acrossSeams, 0, 3 * 512);
    }
}
