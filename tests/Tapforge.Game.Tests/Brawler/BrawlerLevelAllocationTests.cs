using Tapforge.Engine.Core;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class BrawlerLevelAllocationTests : GameTestBase
{
    [Fact]
    public void Tick_BrawlerLevelInPlay_AllocatesNothingInSteadyState()
    {
        GlobalRandom.InitState(11);
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        Tick(5);
        Assert.NotNull(GameManager.inst);

        // Start the game with a tap, then let the level run: idle fighters, camera steering, animations.
        UIManager.inst!.playingMenu!.OnStartPlay();
        Tick(300);
        Assert.True(GameManager.inst!.isPlaying);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
