/*
 * Proves that ticking the brawler scene in play allocates no managed memory on the test thread.
 * The constructor clears the process-wide engine and game statics and opens the settings store in
 * a temp folder unique to this instance. The test then loads, starts and warms up the level before
 * it measures, and Dispose closes the store before deleting that folder.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class BrawlerLevelAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-alloc-" + Guid.NewGuid().ToString("N"));

    public BrawlerLevelAllocationTests()
    {
        GameTime.Reset();
        InputState.Reset();
        GameStatics.ResetAll();
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
    }

    public void Dispose()
    {
        SettingsStore.Close();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Tick_BrawlerLevelInPlay_AllocatesNothingInSteadyState()
    {
        GlobalRandom.InitState(11);
        var world = new World();
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        for (var i = 0; i < 5; i++) world.Tick(1f / 60f);
        Assert.NotNull(GameManager.inst);

        // Start the game with a tap, then let the level run: idle fighters, camera steering, animations.
        UIManager.inst!.playingMenu!.OnStartPlay();
        for (var i = 0; i < 300; i++) world.Tick(1f / 60f);
        Assert.True(GameManager.inst!.isPlaying);

        // The 305 ticks so far keep loading and first-use allocations out of the measurement. The
        // counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1200; i++) world.Tick(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
