using static Tapforge.Game.Runner.ChunkPiece;

namespace Tapforge.Game.Runner;

/// <summary>The runner's middle chunks as tables, one <see cref="ChunkPlan"/> each; <see cref="RunnerChunks"/> builds them.</summary>
public static class RunnerChunkPlans
{
    /// <summary>
    /// The chunk templates built from tables, in the chunk's own units (x across the lane, z from
    /// the chunk's start). What a person can do sets the numbers. The runner runs at 5 units a second
    /// and steers at up to 3; a newcomer steers gently and late. So on levels 1 to 3 every row of
    /// obstacles leaves a gap whose middle can be reached from the middle of the last row's gap (or,
    /// for a chunk's first row, from anywhere a gate or a coin line leaves the runner, x within
    /// ±1.75) at half the full sideways speed with half a second to spare. From level 4 on, pieces
    /// marked with their first level add rows, narrow the gaps, speed the saws up and bring more
    /// enemies, and the pieces they replace stop at level 3; those later rows still leave 0.3 s to
    /// spare at full speed; from level 7 more rows come between, so the way weaves harder. Enemies
    /// stand where the coins lead: a runner after the coins meets them and fights (with the power)
    /// or goes round (the other side stays open).
    /// </summary>
    public static readonly ChunkPlan[] All =
    {
        // Gates and currency: two gate rows, a coin line behind each gate of the first; from level 4
        // an enemy waits at the end of one line, from level 7 at the end of the other too.
        new("MobsBlue1", "Mobs", 20f, ChunkLook.BluePosts, new[]
        {
            GateRow(5f), GateRow(14f),
            Coins(-1.75f, 8f, -1.75f, 10.8f, 3), Coins(1.75f, 8f, 1.75f, 10.8f, 3),
            Enemy(1.75f, 12f, from: 4), Enemy(-1.75f, 12f, from: 7),
        }),
        new("MobsBlue2", "Mobs", 20f, ChunkLook.BluePostsClose, new[]
        {
            GateRow(5f), GateRow(14f),
            Coins(-1.75f, 8f, -1.75f, 10.8f, 3), Coins(1.75f, 8f, 1.75f, 10.8f, 3),
            Gem(0f, 17.5f),
            Enemy(-1.75f, 12f, from: 4), Enemy(1.75f, 12f, from: 7),
        }),
        new("MobsGold1", "Mobs", 20f, ChunkLook.GoldPosts, new[]
        {
            GateRow(5f), GateRow(14f),
            Coins(-1.75f, 8f, -1.75f, 10.8f, 3), Coins(1.75f, 8f, 1.75f, 10.8f, 3),
            Enemy(-1.75f, 12f, from: 5), Enemy(1.75f, 12f, from: 8),
        }),
        new("MobsGold2", "Mobs", 20f, ChunkLook.GoldPostsClose, new[]
        {
            GateRow(5f), GateRow(14f),
            Coins(-1.75f, 8f, -1.75f, 10.8f, 3), Coins(1.75f, 8f, 1.75f, 10.8f, 3),
            Gem(0f, 17.5f),
            Enemy(1.75f, 12f, from: 5), Enemy(-1.75f, 12f, from: 8),
        }),

        // Saws: a pair with the middle open, then one saw to go round on its left. From level 4 the
        // pair closes in, a saw narrows the left way and a third row sends the runner back right;
        // from level 7 a pair between the first two rows keeps the runner in the middle, the left
        // is the only way round the second, and the third comes sooner.
        new("ObsSaws1", "Obs", 30f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Saw(-2.3f, 9f, to: 3), Saw(2.3f, 9f, to: 3),
            Saw(-2f, 9f, from: 4), Saw(2f, 9f, from: 4),
            Coins(-0.4f, 12f, -1.5f, 16.2f, 4, to: 6),
            Saw(-1.85f, 14f, from: 7), Saw(1.85f, 14f, from: 7),
            Coins(0f, 11.5f, 0f, 13f, 2, from: 7), Coins(-0.3f, 15.5f, -0.9f, 17f, 2, from: 7),
            Saw(0.9f, 19f),
            Saw(-2.7f, 19f, from: 4), Saw(2.8f, 19f, from: 7),
            Coins(-0.9f, 21.5f, 1.8f, 25.5f, 4, from: 4),
            Saw(-1.9f, 27.5f, from: 4, to: 6), Saw(0.1f, 27.5f, from: 4, to: 6),
            Saw(-1.9f, 26.3f, from: 7), Saw(0.1f, 26.3f, from: 7),
        }),
        // Sliding saws: a pair swinging at the sides, then one sweeping the right; from level 4 they
        // swing faster and a third sweeps the left, from level 7 faster still, with one more
        // sweeping the right half between the first two.
        new("ObsSaws2", "Obs", 30f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            SlidingSaw(-3f, -2.1f, 9f, 0.45f, to: 3), SlidingSaw(2.1f, 3f, 9f, 0.45f, to: 3),
            SlidingSaw(-3f, -2.1f, 9f, 0.7f, from: 4, to: 6), SlidingSaw(2.1f, 3f, 9f, 0.7f, from: 4, to: 6),
            SlidingSaw(-3f, -2.1f, 9f, 0.9f, from: 7), SlidingSaw(2.1f, 3f, 9f, 0.9f, from: 7),
            Coins(-0.6f, 12f, -1.9f, 16.2f, 4),
            SlidingSaw(0.6f, 2.2f, 14f, 0.9f, from: 7),
            SlidingSaw(0f, 1.8f, 19f, 0.45f, to: 3),
            SlidingSaw(0f, 1.8f, 19f, 0.7f, from: 4, to: 6),
            SlidingSaw(0f, 1.8f, 19f, 0.9f, from: 7),
            SlidingSaw(-2.6f, -0.8f, 28f, 0.6f, from: 4, to: 6),
            SlidingSaw(-2.6f, -0.8f, 27f, 0.9f, from: 7),
        }),
        // Walls with one opening each: the middle, then the left; from level 4 the openings narrow
        // and a third wall opens on the right; from level 7 one more between the first two.
        new("ObsWalls", "Obs", 30f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Wall(-1.2f, 1.2f, 9f, to: 3),
            Wall(-0.9f, 0.9f, 9f, from: 4),
            Coins(-0.4f, 12f, -1.65f, 16.2f, 4),
            Wall(-1.8f, -0.2f, 14f, from: 7),
            Wall(-2.8f, -0.4f, 19f, to: 3),
            Wall(-2.6f, -0.6f, 19f, from: 4, to: 6),
            Wall(-2.4f, -0.8f, 19f, from: 7),
            Coins(-1.3f, 21.5f, 1.4f, 25f, 4, from: 4),
            Wall(0.6f, 2.6f, 27f, from: 4, to: 6),
            Wall(0.8f, 2.4f, 27.3f, from: 7),
        }),
        // Spike plates: the sides, then all but a strip on the left; from level 4 narrower ways and a
        // third plate that leaves the right open; from level 7 the first way narrower still and a
        // pair of plates between the first two.
        new("ObsSpikes", "Obs", 33f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Spikes(-4f, -1.2f, 9f, 11f, to: 3), Spikes(1.2f, 4f, 9f, 11f, to: 3),
            Spikes(-4f, -0.9f, 9f, 11f, from: 4, to: 6), Spikes(0.9f, 4f, 9f, 11f, from: 4, to: 6),
            Spikes(-4f, -0.75f, 9f, 11f, from: 7), Spikes(0.75f, 4f, 9f, 11f, from: 7),
            Coins(-0.4f, 13f, -1.7f, 17.5f, 4, to: 6),
            Spikes(-4f, -1.9f, 15f, 16.5f, from: 7), Spikes(0.2f, 4f, 15f, 16.5f, from: 7),
            Coins(-0.3f, 12.5f, -0.9f, 14.2f, 2, from: 7), Coins(-0.9f, 17.5f, -1.5f, 18.8f, 2, from: 7),
            Spikes(-0.4f, 4f, 20f, 22.5f),
            Spikes(-4f, -2.6f, 20f, 22.5f, from: 4),
            Coins(-1.2f, 24f, 1.2f, 28.2f, 4, from: 4),
            Spikes(-4f, -0.6f, 30f, 32f, from: 4, to: 6),
            Spikes(-4f, -0.6f, 29.2f, 31.2f, from: 7),
        }),

        // Breathers: plain road (bridges have side rails for posts), a line of coins swinging across
        // the lane no steeper than a gentle slide follows, and the bill at its end.
        new("RoadShort", "Road", 12f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2f, 1.5f, 6.2f, 4), Coins(1.5f, 7.6f, 1.5f, 7.6f, 1), Cash(1.5f, 9.2f),
        }),
        new("RoadLong", "Road", 18f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2f, 1.5f, 6.2f, 4), Coins(1.2f, 7.6f, -1.5f, 14.6f, 6), Cash(-1.5f, 16f),
        }),
        new("RoadBridge1", "Road", 14f, ChunkLook.Bridge, new[]
        {
            Coins(0f, 2f, -1.5f, 6.2f, 4), Coins(-1.2f, 7.6f, 0.3f, 10.4f, 3), Cash(0.3f, 12f),
        }),
        new("RoadBridge2", "Road", 20f, ChunkLook.Bridge, new[]
        {
            Coins(0f, 2f, 1.5f, 6.2f, 4), Coins(1.2f, 7.6f, -1.5f, 14.6f, 6), Coins(-1.5f, 16f, -1.5f, 16f, 1), Cash(-1.5f, 17.6f),
        }),

        // The enemies' stretch: the coins lead into a pair of enemies on one side; the other side is
        // the way round. From level 4 a second line of coins leads to an enemy on the far side, from
        // level 7 the first line ends at one too.
        new("EnemyArena1", "Enemy", 24f, ChunkLook.Arena, new[]
        {
            Coins(-0.5f, 3f, -1.8f, 8.6f, 5),
            Enemy(-2.4f, 13f), Enemy(-1.2f, 13f),
            Coins(-1.8f, 15f, -0.2f, 19.2f, 4),
            Coins(0.6f, 16f, 1.8f, 19.2f, 3, from: 4),
            Enemy(1.8f, 21f, from: 4), Enemy(-0.2f, 21f, from: 7),
        }),
        new("EnemyArena2", "Enemy", 28f, ChunkLook.Arena, new[]
        {
            Coins(0.5f, 3f, 1.8f, 8.6f, 5),
            Enemy(2.4f, 13f), Enemy(1.2f, 13f),
            Coins(1.8f, 15f, 0.2f, 19.2f, 4),
            Coins(-0.6f, 16f, -1.8f, 19.2f, 3, from: 4),
            Enemy(-1.8f, 21f, from: 4), Enemy(0.2f, 21f, from: 7),
            Coins(0f, 22.6f, 0f, 24.2f, 2), Enemy(0f, 26f, 1.3f),
        }),
        new("EnemyCamp1", "Enemy", 24f, ChunkLook.Camp, new[]
        {
            Coins(0.5f, 3f, 1.8f, 8.6f, 5),
            Enemy(2.4f, 13f), Enemy(1.2f, 13f),
            Coins(1.8f, 15f, 0.2f, 19.2f, 4),
            Coins(-0.6f, 16f, -1.8f, 19.2f, 3, from: 4),
            Enemy(-1.8f, 21f, from: 4), Enemy(0.2f, 21f, from: 7),
        }),
        new("EnemyCamp2", "Enemy", 28f, ChunkLook.Camp, new[]
        {
            Coins(-0.5f, 3f, -1.8f, 8.6f, 5),
            Enemy(-2.4f, 13f), Enemy(-1.2f, 13f),
            Coins(-1.8f, 15f, -0.2f, 19.2f, 4),
            Coins(0.6f, 16f, 1.8f, 19.2f, 3, from: 4),
            Enemy(1.8f, 21f, from: 4), Enemy(-0.2f, 21f, from: 7),
            Coins(0f, 22.6f, 0f, 24.2f, 2), Enemy(0f, 26f, 1.3f),
        }),

        // Mixed obstacles, for later levels: a few coins lead to the first row's opening.
        new("MixedSawWall", "Mixed", 28f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Saw(-2.3f, 9f, to: 3), Saw(2.3f, 9f, to: 3),
            Saw(-2f, 9f, from: 4), Saw(2f, 9f, from: 4),
            Coins(0.4f, 12f, 1.8f, 16.2f, 4),
            Saw(-2.4f, 14.5f, from: 7), Saw(-0.6f, 14.5f, from: 7),
            Wall(0.9f, 3.4f, 20f),
            Saw(1.6f, 27f, from: 4, to: 6),
            Saw(1.6f, 25.5f, from: 7), Saw(-1.2f, 25.5f, from: 7),
        }),
        new("MixedSpikeSaw", "Mixed", 30f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Spikes(-4f, -1.2f, 9f, 11f), Spikes(1.2f, 4f, 9f, 11f),
            Coins(0.3f, 13f, 1.6f, 16.6f, 4),
            Saw(-0.6f, 20f),
            Saw(-2.6f, 20f, from: 4),
            Spikes(-0.2f, 4f, 28f, 30f, from: 4),
        }),
        new("MixedWallSpike", "Mixed", 30f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Wall(-1.2f, 1.2f, 9f, to: 3),
            Wall(-0.9f, 0.9f, 9f, from: 4),
            Coins(-0.4f, 12f, -1.6f, 16.2f, 4),
            Wall(-2.2f, -0.6f, 14f, from: 7),
            Spikes(-0.5f, 4f, 19f, 21.5f),
            Spikes(-4f, -2.8f, 19f, 21.5f, from: 4),
            Wall(-0.3f, 2.6f, 28.5f, from: 4),
        }),
        new("MixedSlalom", "Mixed", 30f, ChunkLook.Plain, new[]
        {
            Coins(0f, 2.5f, 0f, 6.7f, 4),
            Saw(-1.4f, 9f), Saw(1.4f, 9f, from: 4),
            Coins(0.6f, 11.5f, 1.6f, 15.7f, 4),
            Saw(0f, 18f), Saw(-2.4f, 18f, from: 4), Saw(2.6f, 18f, from: 7),
            Coins(1.2f, 20.5f, -0.4f, 24.7f, 4),
            Saw(1.4f, 27f), Saw(-2.7f, 27f, from: 4), Saw(-0.9f, 27f, from: 7),
        }),
    };

    /// <summary>
    /// The run-out after the finish gate (z from the gate), where the boost carries the runner down
    /// the middle at 3.75 units a second: a group of coins every 6 units (1.6 s), gems and a bill
    /// between them, so something new comes into sight well within every 3 s of the 12.
    /// </summary>
    public static readonly ChunkPiece[] RunOut =
    {
        Coins(0f, 4f, 0f, 6f, 3), Coins(0f, 10f, 0f, 12f, 3), Gem(0f, 14.5f),
        Coins(0f, 17f, 0f, 19f, 3), Coins(0f, 23f, 0f, 25f, 3), Gem(0f, 27.5f),
        Coins(0f, 30f, 0f, 32f, 3), Coins(0f, 36f, 0f, 38f, 3), Cash(0f, 41f),
    };
}
