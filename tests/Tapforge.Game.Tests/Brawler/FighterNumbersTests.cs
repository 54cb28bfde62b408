using Tapforge.Engine.Rendering;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>Which fighters' numbers a real road shows as the built-in player takes it (seed 5: rows of 2, 3, 4 and 3 blocks, then the boss).</summary>
[Collection("World")]
public sealed class FighterNumbersTests : BrawlerLevelFixture
{
    public FighterNumbersTests()
        : base(seed: 5)
    {
    }

    private static IEnumerable<(int Row, TextLabel Label)> EnemyNumbers()
    {
        var chunks = RoadGenerator.instance.blockChunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            foreach (var b in chunks[i].blocks)
            {
                if (b.enemy?.powerText is { } l && b.enemy.moveMode != MoveMode.Death) yield return (i, l);
            }
        }
    }

    private static int[] ShownRows() => EnemyNumbers().Where(e => e.Label.Enabled).Select(e => e.Row).Distinct().Order().ToArray();

    [Fact]
    public void Refresh_StartOfTheRoad_ShowsTheStickmansNumberAndTheFirstRowOnly()
    {
        Tick();

        Assert.True(Player.powerText!.Enabled);
        Assert.False(Player.powerText.HideWhenCrowded);
        Assert.Equal(ReadableLabels.Priority.Player, Player.powerText.LayoutPriority);
        Assert.Equal(new[] { 0 }, ShownRows());
    }

    [Fact]
    public void Refresh_BuiltInPlayerTakesTheRoad_ShowsTheRowsWithinReachAndTheOpponentAlways()
    {
        StartGame();
        var fights = 0;
        var seenRows = new HashSet<int>();
        for (var frame = 0; frame < 3000 && !LevelManager.inst!.gameOver; frame++)
        {
            Play();
            var rows = ShownRows();
            // Never more than the row stood on and the one ahead (with the one travelled to, which is one of them).
            Assert.True(rows.Length <= 2, "rows shown: " + string.Join(",", rows));
            if (rows.Length == 2) Assert.Equal(rows[0] + 1, rows[1]);
            foreach (var r in rows) seenRows.Add(r);
            var enemy = Player.currentBlock?.enemy;
            if (enemy == null || enemy.moveMode == MoveMode.Death || !enemy.powerText!.SceneObject.ActiveInHierarchy) continue;
            fights++;
            Assert.True(enemy.powerText.Enabled, "the opponent's number is hidden");
            Assert.False(enemy.powerText.HideWhenCrowded);
            Assert.Equal(ReadableLabels.Priority.Opponent, enemy.powerText.LayoutPriority);
        }
        Assert.True(fights > 10, "only " + fights + " fight frames");
        // Every row, the boss's included, came to show in its turn.
        Assert.Equal(RoadGenerator.instance.blockChunks.Count, seenRows.Count);
    }
}
