using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Storage;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class BrawlerLevelAllocationTests : GameTestBase
{
    private const int Seed = 11;

    [Fact]
    public void Tick_BrawlerLevelInPlay_AllocatesNothingInSteadyState()
    {
        GlobalRandom.InitState(Seed);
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

    /// <summary>
    /// The built-in player fights its way along the road: grapples, fights, knockouts, take-over
    /// splats, the power counting up, to the win. A frame may allocate only the routines and tweens
    /// it starts (each is an object of its own, with its steps); everything else in it allocates
    /// nothing. The level is played through once first, so the paint textures the world's pool
    /// hands out again come with their CPU mirrors (made by a surface's first splat), as in every
    /// level after a run's first few; the physics library's own bookkeeping is counted apart.
    /// </summary>
    [Fact]
    public void Tick_BrawlerLevelFoughtByTheBuiltInPlayer_AllocatesOnlyWhatTheFrameStarts()
    {
        GlobalRandom.InitState(Seed);
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        var bot = BrawlerContent.Setup().AutoPlayer!(world);
        PlayWithUntil(bot, () => RunStats.Attempts >= 1, 20_000);
        Assert.Equal(1, RunStats.Wins);
        // The same level again, from its reload.
        SettingsStore.SetInt("Level", 1);
        GlobalRandom.InitState(Seed);
        Assert.True(world.LoadScene(world.ActiveSceneIndex));

        var quiet = 0;
        var offenders = new List<string>();
        var startsAllocated = 0L;
        var starts = 0L;
        var tweens = TweenSystem.Of(world);
        var physics = PhysicsSystem.Of(world);
        var frame = 0;
        for (; frame < 20_000 && RunStats.Attempts < 2; frame++)
        {
            var routinesBefore = world.Routines.Started;
            var tweensBefore = tweens.Started;
            var libraryBefore = physics.LibraryAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            PlayWith(bot);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - libraryBefore);
            var started = world.Routines.Started - routinesBefore + (tweens.Started - tweensBefore);
            // The reload's own first frames build the level; play is measured after them.
            if (frame < 10) continue;
            if (started == 0)
            {
                quiet++;
                if (allocated != 0) offenders.Add("frame " + frame + ": " + allocated + " B");
            }
            else
            {
                starts += started;
                startsAllocated += allocated;
            }
        }

        Assert.Equal(2, RunStats.Wins);
        Assert.True(Seized() >= 10, "blocks taken over: " + Seized());
        Assert.True(quiet > frame / 2, "frames that started nothing: " + quiet + " of " + frame);
        Assert.True(offenders.Count == 0, "frames that started nothing but allocated: " + string.Join("; ", offenders.Take(20)));
        // What a start costs: the routine or tween object, its steps or hooks, its first step.
        Assert.True(starts > 50, "routines and tweens started: " + starts);
        Assert.True(startsAllocated <= starts * 1024, startsAllocated + " B for " + starts + " starts");
    }

    private static int Seized()
    {
        if (!RoadGenerator.isInstanceAlive) return 0;
        var n = 0;
        foreach (var chunk in RoadGenerator.instance.blockChunks)
        {
            if (chunk == null) continue;
            foreach (var block in chunk.blocks)
            {
                if (block != null && block.seized) n++;
            }
        }
        return n;
    }
}
