using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>What a brawler level costs in memory headless, played by the built-in player as a bot runs it.</summary>
[Collection("World")]
public sealed class BrawlerLevelMemoryTests : GameTestBase
{
    private const float Step = 1f / 60f;
    private const int Seed = 11;

    [Fact]
    public void Reload_SameLevelAgain_TakesEveryPaintTextureFromThePool()
    {
        var world = LoadBrawler();
        Tick(world, 5);
        var pool = RenderTexturePool.Of(world);
        var surfaces = Paintables(world);
        Assert.True(surfaces > 5, "paintable blocks: " + surfaces);
        Assert.Equal(4 * surfaces, pool.Created);

        // The same level again: same seed, same stored level, so the same road of blocks.
        GlobalRandom.InitState(Seed);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(world.LoadScene(world.ActiveSceneIndex));
        Tick(world, 5);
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
        var world = LoadBrawler();
        var bot = BrawlerContent.Setup().AutoPlayer!(world);
        PlayUntilAttempts(world, bot, 1);

        // The next level, from the reload after the end screen to its own end, as a long run plays it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = PlayUntilAttempts(world, bot, 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(frames > 600, "the level lasted " + frames + " frames");
        Assert.True(allocated < 20L * 1024 * 1024, "the level allocated " + allocated / (1024 * 1024) + " MB over " + frames + " frames");
    }

    private World LoadBrawler()
    {
        GlobalRandom.InitState(Seed);
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        return world;
    }

    private static void Tick(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Tick(Step);
    }

    private static int PlayUntilAttempts(World world, IAutoPlayer bot, int attempts)
    {
        var frames = 0;
        while (RunStats.Attempts < attempts && frames < 20_000)
        {
            bot.BeforeFrame(world);
            world.Tick(Step);
            frames++;
        }
        Assert.Equal(attempts, RunStats.Attempts);
        return frames;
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
