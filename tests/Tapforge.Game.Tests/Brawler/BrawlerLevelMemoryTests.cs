using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>What a brawler level costs in memory headless, played by the built-in player as a bot runs it.</summary>
[Collection("World")]
public sealed class BrawlerLevelMemoryTests : GameTestBase
{
    private const int Seed = 11;

    [Fact]
    public void Reload_SameLevelAgain_TakesEveryPaintTextureFromThePool()
    {
        LoadBrawler();
        Tick(5);
        var pool = RenderTexturePool.Of(world);
        var surfaces = Paintables(world);
        Assert.True(surfaces > 5, "paintable blocks: " + surfaces);
        Assert.Equal(4 * surfaces, pool.Created);

        // The same level again: same seed, same stored level, so the same road of blocks.
        GlobalRandom.InitState(Seed);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(world.LoadScene(world.ActiveSceneIndex));
        Tick(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(surfaces, Paintables(world));
        Assert.Equal(4 * surfaces, pool.Created);
        Assert.Equal(4 * surfaces, pool.Reused);
        // The scene itself is built again, but no paint texture or mirror is: a few MB at most.
        Assert.True(allocated < 8L * 1024 * 1024, "a reload allocated " + allocated / 1024 + " KB");
    }

    [Fact]
    public void AutoplayedLevel_AfterTheFirstInOneRun_AllocatesUnderTwentyMegabytes()
    {
        LoadBrawler();
        var bot = BrawlerContent.Setup().AutoPlayer!(world);
        PlayUntilAttempts(bot, 1);

        // The next level, from the reload after the end screen to its own end, as a long run plays it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = PlayUntilAttempts(bot, 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(frames > 600, "the level lasted " + frames + " frames");
        Assert.True(allocated < 20L * 1024 * 1024, "the level allocated " + allocated / (1024 * 1024) + " MB over " + frames + " frames");
    }

    private void LoadBrawler()
    {
        GlobalRandom.InitState(Seed);
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
    }

    private int PlayUntilAttempts(IAutoPlayer bot, int attempts)
    {
        return PlayWithUntil(bot, () => RunStats.Attempts >= attempts, 20_000);
    }

    private static int Paintables(World world)
    {
        var n = 0;
        foreach (var r in RenderScene.Of(world).Renderers)
        {
            if (r.GetComponent<Paintable>() is { IsReady: true }) n++;
        }
        return n;
    }
}
