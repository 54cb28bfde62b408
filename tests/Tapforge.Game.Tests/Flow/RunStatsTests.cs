/*
 * Checks the extra values that RunStats gathers for a run: appended values are joined in order,
 * and past the bound given by keep, the rest shrinks to a count and a digest. The digest must
 * still tell apart runs that differ only in the values no longer spelled out.
 */
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class RunStatsTests : GameTestBase
{
    [Fact]
    public void AppendExtra_WithinTheBound_JoinsEveryValueInOrder_AndSetOnceKeepsTheFirst()
    {
        RunStats.AppendExtra("coins", "3+1", ",");
        RunStats.AppendExtra("coins", "0+0", ",");
        RunStats.AppendExtra("track", "L1 o0", keep: 2);
        RunStats.AppendExtra("track", "L2 o1", keep: 2);
        RunStats.SetExtraOnce("road", "first");
        RunStats.SetExtraOnce("road", "second");

        Assert.Equal(
            new[] { ("coins", "3+1,0+0"), ("track", "L1 o0 | L2 o1"), ("road", "first") },
            RunStats.Extra.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void AppendExtra_PastTheBound_KeepsTheFirstThenTheCountAndADigest()
    {
        // With keep at 3, L1 to L3 stay readable and 1000 - 3 = 997 are counted; i % 4 gives them
        // o1, o2 and o3.
        for (var i = 1; i <= 1000; i++) RunStats.AppendExtra("track", "L" + i + " o" + i % 4, keep: 3);

        var track = RunStats.Extra["track"];

        Assert.Matches(@"^L1 o1 \| L2 o2 \| L3 o3 \| \+997 more \(digest [0-9a-f]{8}\)$", track);
    }

    /// <summary>
    /// The third case swaps the order of the late values. The fourth joins to the same text, "L4
    /// o0L5 o1", but splits it elsewhere, so the digest has to take in where each value ends.
    /// </summary>
    [Theory]
    [InlineData("L4 o0", "L5 o1", "L4 o0", "L5 o1", true)]
    [InlineData("L4 o0", "L5 o1", "L4 o0", "L5 o2", false)]
    [InlineData("L4 o0", "L5 o1", "L5 o1", "L4 o0", false)]
    [InlineData("L4 o", "0L5 o1", "L4 o0", "L5 o1", false)]
    public void AppendExtra_PastTheBound_DigestTellsRunsApartOnlyWhenTheyDiffered(string a1, string a2, string b1, string b2, bool same)
    {
        string Run(string late1, string late2)
        {
            // The extras are static, so without a reset the second run would append to the first
            // one's track.
            RunStats.Reset();
            foreach (var value in new[] { "L1 o0", "L2 o1", late1, late2 }) RunStats.AppendExtra("track", value, keep: 2);
            return RunStats.Extra["track"];
        }

        var first = Run(a1, a2);
        var second = Run(b1, b2);

        Assert.Equal(same, first == second);
        Assert.StartsWith("L1 o0 | L2 o1 | +2 more (digest ", second, StringComparison.Ordinal);
    }
}
