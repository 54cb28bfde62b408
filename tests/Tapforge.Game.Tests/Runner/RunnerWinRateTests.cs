using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>
/// How often the built-in players win each of the first ten levels, twenty seeds a level (the
/// global random and the person's noise seeded alike, so the figures are exact). The person seeing
/// 250 ms late must win at least 18 of 20 on levels 1 to 3 and 12 of 20 on levels 4 to 10; the
/// plain player every attempt. The whole table, with 0, 150 and 400 ms, is in bench/README.md.
/// </summary>
[Collection("World")]
public sealed class RunnerWinRateTests : GameTestBase
{
    private const int Seeds = 20;
    private const int Levels = 10;

    private static int[] WinsByLevel(Func<int, Tapforge.Game.Flow.IAutoPlayer> make, List<string> lost) =>
        RunnerTrials.WinsByLevel(Levels, Seeds, make, (level, seed, outcome) => lost.Add("level " + level + " seed " + seed + ": " + outcome.DiedAt));

    [Fact]
    public void Attempts_PersonSeeing250MsLate_WinsTheFirstLevelsAlmostAlwaysAndLaterOnesMostly()
    {
        var lost = new List<string>();

        var wins = WinsByLevel(seed => new RunnerAutoPlayer(250, seed), lost);

        var said = "wins by level " + string.Join(", ", wins) + "; lost: " + string.Join("; ", lost);
        for (var level = 1; level <= Levels; level++) Assert.True(wins[level - 1] >= (level <= 3 ? 18 : 12), said);
        Assert.Equal(new[] { 20, 20, 20, 20, 20, 20, 20, 20, 20, 20 }, wins);
    }

    [Fact]
    public void Attempts_PlainPlayer_WinsEveryOne()
    {
        var lost = new List<string>();

        var wins = WinsByLevel(_ => new RunnerAutoPlayer(), lost);

        Assert.True(lost.Count == 0, string.Join("; ", lost));
        Assert.All(wins, w => Assert.Equal(Seeds, w));
    }
}
