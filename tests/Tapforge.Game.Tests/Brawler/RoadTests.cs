/*
 * Builds small roads of block chunks from templates and checks how they are laid out, how power is
 * dealt out, when a boss chunk is added and what counts as a win. BuildRoad already yields the
 * chunks and the enemy roster, so layout tests assert straight after it, while powers and the
 * automatic boss need a Tick first. Tests that loop over seeds make a new world and seed
 * GlobalRandom before each BuildRoad, because building draws from that one generator. The win
 * tests skip the Tick, call AddBoss themselves where they want a boss, and then drive RemoveEnemy,
 * which runs the win check.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The tests lean on process-wide state such as GlobalRandom and LevelManager. xUnit does not run
/// tests of one collection in parallel, so classes under this name cannot disturb each other.
/// </summary>
[Collection("World")]
public sealed class RoadTests : BrawlerFixture
{
    /// <summary>
    /// Setup skips children that are switched off and keeps the rest in child order: with 1 and 3
    /// off, the lists hold 0, 2 and 4. It also links each listed block's enemy back to that block
    /// through currentBlock.
    /// </summary>
    [Fact]
    public void Setup_SecondAndFourthSwitchedOff_ListsTheOthersInChildOrder()
    {
        var template = ChunkTemplate("chunk", 5);
        var chunk = world.Instantiate(template);
        // Blocks are collected before any is switched off, so the expected order comes from the
        // hierarchy and not from Setup's own result.
        var children = new List<Block>();
        for (var i = 0; i < 5; i++) children.Add(chunk.Transform.GetChild(i).SceneObject.GetComponent<Block>()!);
        chunk.Transform.GetChild(1).SceneObject.SetActive(false);
        chunk.Transform.GetChild(3).SceneObject.SetActive(false);

        chunk.Setup();

        Assert.Equal(new[] { children[0], children[2], children[4] }, chunk.GetBlocks());
        Assert.Equal(new[] { children[0].enemy, children[2].enemy, children[4].enemy }, chunk.GetEnemies());
        Assert.All(chunk.blocks, b => Assert.Same(b, b.enemy!.currentBlock));
    }

    /// <summary>
    /// Collects the distinct chunk counts and gaps over 200 seeds. A single road cannot show that
    /// an upper bound is inclusive; seeing both end values turn up across many roads can.
    /// </summary>
    [Fact]
    public void Awake_ManySeeds_CountsAndGapsUseInclusiveBounds()
    {
        var template = ChunkTemplate("chunk", 4);
        var counts = new HashSet<int>();
        var gaps = new HashSet<int>();
        for (var seed = 0; seed < 200; seed++)
        {
            NewWorld();
            GlobalRandom.InitState(seed);
            var (road, _) = BuildRoad(new[] { Entry(template) }, null, null);

            counts.Add(road.blockChunks.Count);
            // The first chunk's place does not depend on the seed; random gaps apply only from the
            // second chunk on.
            Assert.Equal(4f, road.blockChunks[0].Transform.Position.Z);
            for (var i = 1; i < road.blockChunks.Count; i++)
                gaps.Add((int)(road.blockChunks[i].Transform.Position.Z - road.blockChunks[i - 1].Transform.Position.Z));
            foreach (var chunk in road.blockChunks)
            {
                Assert.Same(road.Transform, chunk.Transform.Parent);
                // Counts the children that were switched off. Of 4 blocks, 1 to 3 go, so at least
                // one block and its enemy survive in each chunk, and the chunk's block list must
                // match what is left.
                var off = 0;
                for (var i = 0; i < chunk.Transform.ChildCount; i++) off += chunk.Transform.GetChild(i).SceneObject.ActiveSelf ? 0 : 1;
                Assert.InRange(off, 1, 3);
                Assert.Equal(4 - off, chunk.blocks.Count);
            }
            Assert.Equal(road.blockChunks.Sum(c => c.enemies.Count), road.enemies.Count);
            // currentChunkZPos holds the position of the last chunk placed, not the next free one.
            Assert.Equal(road.blockChunks[^1].Transform.Position.Z, road.currentChunkZPos);
        }

        // Exact sets are compared, so a value outside the range fails as surely as a missing end
        // value. The draws are seeded, which makes the outcome repeatable.
        Assert.Equal(new[] { 2, 3, 4, 5 }, counts.OrderBy(c => c));
        Assert.Equal(new[] { 4, 5, 6, 7 }, gaps.OrderBy(g => g));
    }

    /// <summary>
    /// Chunks take table entries in turn and wrap round: with two entries, chunks 0 to 4 use
    /// entries 0, 1, 0, 1, 0. Setting both count bounds to 5 removes the randomness from the
    /// length.
    /// </summary>
    [Fact]
    public void Awake_TwoEntriesFiveChunks_CyclesTheTable()
    {
        var a = ChunkTemplate("A", 3);
        var b = ChunkTemplate("B", 3);

        var (road, _) = BuildRoad(new[] { Entry(a), Entry(b) }, null, null, r =>
        {
            r.minChunksCount = 5;
            r.maxChunksCount = 5;
        });

        Assert.Equal(new[] { "A", "B", "A", "B", "A" }, road.blockChunks.Select(c => c.Name));
    }

    /// <summary>
    /// Allows up to 6 removals on a chunk of 2 blocks. A removal that finds no block left logs an
    /// error and goes on, leaving an empty chunk and no enemies in the roster.
    /// </summary>
    [Fact]
    public void Awake_MaxRemovedBeyondChildren_SwitchesEveryBlockOffAndLogsTheEmptyDraws()
    {
        var template = ChunkTemplate("small", 2);
        var sawOverflow = false;
        for (var seed = 0; seed < 40 && !sawOverflow; seed++)
        {
            NewWorld();
            GlobalRandom.InitState(seed);
            // Cleared for each seed, so the count below belongs to this road alone.
            logs.Clear();
            var (road, _) = BuildRoad(new[] { Entry(template, maxRemovedBlock: 6) }, null, null, r =>
            {
                r.minChunksCount = 1;
                r.maxChunksCount = 1;
            });

            var chunk = Assert.Single(road.blockChunks);
            var empty = Count(LogLevel.Error, "has no block left to switch off");
            // No error means this seed drew no more removals than there are blocks, which proves
            // nothing here, so the next seed is tried.
            if (empty == 0) continue;
            sawOverflow = true;
            Assert.False(chunk.Transform.GetChild(0).SceneObject.ActiveSelf);
            Assert.False(chunk.Transform.GetChild(1).SceneObject.ActiveSelf);
            Assert.Empty(chunk.blocks);
            Assert.Empty(road.enemies);
        }
        // Without this the test would pass even if none of the 40 seeds reached the case.
        Assert.True(sawOverflow);
    }

    /// <summary>
    /// An empty table is reported once and gives a road without chunks instead of throwing.
    /// </summary>
    [Fact]
    public void Awake_EmptyTable_LogsAndBuildsNothing()
    {
        var (road, _) = BuildRoad(Array.Empty<RoadGenerator.BlockChunkD>(), null, null);

        Assert.Empty(road.blockChunks);
        Assert.Equal(1, Count(LogLevel.Error, "the chunk table is empty"));
    }

    /// <summary>
    /// One chunk whose one remaining enemy can only get <paramref name="enemyPower"/>: the player's
    /// base power is pinned one above it and the enemy's least step is that power.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(151, true)]
    public void Start_EnemyTotal_GetsBossOnlyAbove150(int enemyPower, bool boss)
    {
        var player = BuildPlayer();
        var bossChunk = ChunkTemplate("boss", 2);
        // Two blocks with at most one removed leave exactly one enemy, so the enemy total equals
        // that enemy's power.
        var (road, powers) = BuildRoad(new[] { Entry(ChunkTemplate("pair", 2), maxRemovedBlock: 1) }, bossChunk, player, r =>
        {
            r.minChunksCount = 1;
            r.maxChunksCount = 1;
        });
        // Set after BuildRoad but before the Tick, because powers are dealt out in that first
        // tick. The upper bound is exclusive: for 150 the player draws from 151 up to but not
        // including 152. The enemy must be at least 150 yet weaker than 151, so it gets 150 and
        // the total is 301.
        powers.minPlayerInitialPower = enemyPower + 1;
        powers.maxPlayerInitialPower = enemyPower + 2;
        powers.minEnemyPower = enemyPower;

        Tick();

        Assert.Equal(enemyPower, Assert.Single(road.enemies).power);
        Assert.Equal(enemyPower + 1, player.power);
        Assert.Equal(2 * enemyPower + 1, powers.playerTotalPower);
        Assert.Equal(boss, road.IsBoss);
        Assert.Equal(boss ? 2 : 1, road.blockChunks.Count);
        if (!boss) return;
        var placed = road.blockChunks[^1];
        Assert.Equal("boss", placed.Name);
        // The boss chunk stands a fixed 8 beyond the last regular chunk, outside the random gaps
        // of 4 to 7.
        Assert.Equal(road.blockChunks[0].Transform.Position.Z + 8f, placed.Transform.Position.Z);
        Assert.Same(placed.enemies[0], road._boss);
        // The boss is the first enemy of its chunk and is held apart from the roster, so emptying
        // the roster and beating the boss stay separate events.
        Assert.DoesNotContain(road._boss, road.enemies);
        Assert.Equal(2, placed.blocks.Count); // nothing is switched off on the boss chunk
        Assert.Equal(2 * enemyPower + 1, powers.playerTotalPower); // the boss is not in the total
        Assert.Equal(2 * enemyPower, road._boss!.power); // [S + minEnemyPower, I + E): a single value here
    }

    /// <summary>
    /// The highest starting power in these rows is 10 plus the level divided by 4 in whole numbers:
    /// level 7 gives 11, level 8 gives 12, level 12 gives 13. The lowest stays 4 whatever the
    /// level.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 11)]
    [InlineData(8, 4, 12)]
    [InlineData(12, 4, 13)]
    public void Start_Level_BonusBoundIsAQuarterOfTheLevel(int level, int min, int max)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            NewWorld();
            GlobalRandom.InitState(seed);
            StoreLevel(level);
            BuildFlow();
            var (_, powers) = BuildRoad(new[] { Entry(ChunkTemplate("c", 2)) }, null, null, r =>
            {
                // These bounds produce no enemies, so only the player's starting power matters
                // here.
                r.minChunksCount = 0;
                r.maxChunksCount = -1;
            });
            Tick();
            seen.Add(powers.playerInitialPower);
        }

        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
        // Together with the minimum and maximum, the count shows there are no holes: for level 7
        // the values 4 to 11 make 8.
        Assert.Equal(max - min + 1, seen.Count);
    }

    /// <summary>
    /// Without a boss the level is won when the roster becomes empty, not earlier, and the win
    /// moves the stored level on to 2.
    /// </summary>
    [Fact]
    public void CheckForWin_NoBoss_LastRegularEnemyWins()
    {
        var level = BuildFlow();
        var (road, _) = BuildRoad(new[] { Entry(ChunkTemplate("c", 4)) }, null, null, r =>
        {
            r.minChunksCount = 1;
            r.maxChunksCount = 1;
        });
        // A copy is needed because RemoveEnemy changes road.enemies while the loop runs.
        var roster = road.enemies.ToList();
        Assert.NotEmpty(roster);

        for (var i = 0; i < roster.Count - 1; i++) road.RemoveEnemy(roster[i]);
        Assert.False(level.gameOver);
        road.RemoveEnemy(roster[^1]);

        Assert.True(level.gameOver);
        Assert.Equal(2, LevelManager.Level);
    }

    /// <summary>
    /// Once a boss stands, its removal alone decides the win, and the regular enemies left over
    /// stay in the roster.
    /// </summary>
    [Fact]
    public void CheckForWin_WithBoss_OnlyTheBossWins()
    {
        var level = BuildFlow();
        var (road, _) = BuildRoad(new[] { Entry(ChunkTemplate("c", 4)) }, ChunkTemplate("boss", 2), null, r =>
        {
            r.minChunksCount = 1;
            r.maxChunksCount = 1;
        });
        // Called directly, AddBoss places the boss without regard to the 150 threshold, so no
        // powers have to be arranged.
        road.AddBoss();
        var regular = road.enemies.ToList();

        road.RemoveEnemy(regular[0]);
        Assert.False(level.gameOver);
        road.RemoveEnemy(road._boss!); // regular enemies may still stand

        Assert.True(level.gameOver);
        Assert.Equal(regular.Count - 1, road.enemies.Count);
    }

    /// <summary>
    /// The counterpart of the no-boss case: an empty roster is not a win while the boss still
    /// stands.
    /// </summary>
    [Fact]
    public void CheckForWin_WithBoss_AllRegularEnemiesDoNotWin()
    {
        var level = BuildFlow();
        var (road, _) = BuildRoad(new[] { Entry(ChunkTemplate("c", 4)) }, ChunkTemplate("boss", 2), null, r =>
        {
            r.minChunksCount = 1;
            r.maxChunksCount = 1;
        });
        road.AddBoss();

        foreach (var e in road.enemies.ToList()) road.RemoveEnemy(e);

        Assert.Empty(road.enemies);
        Assert.False(level.gameOver);
    }

    /// <summary>
    /// Removing an enemy the road does not hold changes nothing in the roster, but the win check
    /// runs all the same. With no enemies and no boss, that check ends the game.
    /// </summary>
    [Fact]
    public void RemoveEnemy_NotInRoster_LeavesRosterAndStillChecks()
    {
        var level = BuildFlow();
        var (road, _) = BuildRoad(new[] { Entry(ChunkTemplate("c", 2)) }, null, null, r =>
        {
            r.minChunksCount = 0;
            r.maxChunksCount = -1;
        });
        var stranger = BuildBlock(3).enemy!;

        road.RemoveEnemy(stranger);

        Assert.Empty(road.enemies);
        Assert.True(level.gameOver); // the empty roster is a win
    }

    /// <summary>
    /// The chunk is still placed and returned when it has no enemy to act as boss; the road then
    /// logs one error and counts as having no boss.
    /// </summary>
    [Fact]
    public void AddBoss_BossChunkWithoutEnemy_LogsAndPlaysWithoutBoss()
    {
        var empty = SceneObject.CreateTemplate("empty boss").AddComponent<BlockChunk>();
        var (road, _) = BuildRoad(new[] { Entry(ChunkTemplate("c", 2)) }, empty, null);

        var placed = road.AddBoss();

        Assert.NotNull(placed);
        Assert.False(road.IsBoss);
        Assert.Null(road._boss);
        Assert.Equal(1, Count(LogLevel.Error, "the boss chunk has no enemy"));
    }

    /// <summary>
    /// Every generated road can be cleared in road order: each enemy is weaker than the player who
    /// has beaten all before it, and the boss (after every regular enemy) too; a boss comes exactly
    /// when the regular enemies hold more than 150.
    /// </summary>
    [Fact]
    public void Start_ManySeedsAndLevels_RoadIsBeatableInOrderAndBossExactlyAbove150()
    {
        var a = ChunkTemplate("A", 4, lean: true);
        var b = ChunkTemplate("B", 5, lean: true);
        var boss = ChunkTemplate("boss", 3, lean: true);
        var bosses = 0;
        for (var seed = 1; seed <= 300; seed++)
        {
            for (var lvl = 1; lvl <= 20; lvl++)
            {
                NewWorld();
                // Levels stay far below 7919, so each pair of seed and level gets its own
                // generator state, 6000 in all.
                GlobalRandom.InitState(seed * 7919 + lvl);
                StoreLevel(lvl);
                BuildFlow();
                var player = BuildPlayer();
                var (road, powers) = BuildRoad(new[] { Entry(a), Entry(b) }, boss, player);
                Tick();

                // Running power of a player who beats the enemies in road order and absorbs each
                // one's power.
                var held = player.power;
                Assert.Equal(powers.playerInitialPower, held);
                var regular = 0;
                var chunks = road.blockChunks;
                // The boss chunk is always the last, so it is left out of the regular walk and
                // checked separately.
                var regularChunks = road.IsBoss ? chunks.Count - 1 : chunks.Count;
                for (var c = 0; c < regularChunks; c++)
                {
                    foreach (var e in chunks[c].enemies)
                    {
                        Assert.True(e.power < held, "seed " + seed + " level " + lvl + ": enemy " + e.power + " not below " + held);
                        Assert.True(e.power > 0);
                        held += e.power;
                        regular += e.power;
                    }
                }
                // After the regular chunks, the running power must equal the total the generator
                // kept, the figure the boss is measured against.
                Assert.Equal(held, powers.playerTotalPower);
                Assert.Equal(regular > 150, road.IsBoss);
                if (!road.IsBoss) continue;
                bosses++;
                Assert.True(road._boss!.power < held, "seed " + seed + " level " + lvl + ": boss " + road._boss.power + " not below " + held);
                // The boss chunk may hold several enemies, so each is checked against the power
                // gained so far, the boss included.
                foreach (var e in chunks[^1].enemies)
                {
                    Assert.True(e.power < held);
                    held += e.power;
                }
            }
        }
        Assert.InRange(bosses, 1, 5999); // both kinds of road occur
    }
}
