using Tapforge.Engine.Core;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// The draw shared by gate classes and gate kinds: an index of [0, n), avoiding the last choice
/// once the rank is at least 1, redrawn while the current rank is below the candidate's minimum.
/// The redraw only ends when some candidate passes, so that is checked first.
/// </summary>
internal static class GateRules
{
    /// <summary>Redraws allowed before the draw takes the first allowed candidate in order.</summary>
    public const int MaxDraws = 256;

    public static int Draw(int n, int except) => except < 0 ? GlobalRandom.Range(0, n) : MyTools.RandomIntExcept(0, n, except);

    /// <summary>Whether a candidate the draw can reach is allowed at <paramref name="rank"/>.</summary>
    public static bool AnyAllowed(int n, int except, int rank, Func<int, int> minRankOf) =>
        FirstAllowed(n, except, rank, minRankOf) >= 0;

    public static int FirstAllowed(int n, int except, int rank, Func<int, int> minRankOf)
    {
        for (var i = 0; i < n; i++)
        {
            if (Reachable(i, n, except) && rank >= minRankOf(i)) return i;
        }
        return -1;
    }

    /// <summary>With no reachable candidate allowed: the allowed one the draw excludes (a repeat), else the lowest minimum rank.</summary>
    public static int LeastBroken(int n, int rank, Func<int, int> minRankOf)
    {
        var best = 0;
        for (var i = 0; i < n; i++)
        {
            if (rank >= minRankOf(i)) return i;
            if (minRankOf(i) < minRankOf(best)) best = i;
        }
        return best;
    }

    // RandomIntExcept never gives the excluded value when there are at least two to choose from.
    private static bool Reachable(int i, int n, int except) => except < 0 || except >= n || n < 2 || i != except;
}
