/*
 * Builds the bracketed ending of an unknown-name message. Hint picks the known name with the
 * fewest single-letter edits, counted by Distance, and falls back to a sorted list when none is
 * close enough.
 */
namespace Tapforge.Engine.Content;

/// <summary>The "did you mean" part of a message about an unknown name.</summary>
internal static class Suggest
{
    /// <summary>" (did you mean "speed"?)", or a short list of what there is, or "".</summary>
    public static string Hint(string name, IReadOnlyCollection<string> known, string what)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            // Case is ignored for the distance, but the hint shows the name as it is registered.
            // On a tie the first name met wins.
            var d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        // Up to 8 letters allow 2 edits, and 12 letters allow 4.
        if (best != null && bestDistance <= Math.Max(2, name.Length / 3)) return " (did you mean \"" + best + "\"?)";
        if (known.Count == 0) return " (there are none)";
        var sorted = known.OrderBy(k => k, StringComparer.Ordinal).ToList();
        return " (" + what + ": " + string.Join(", ", sorted.Take(12)) + (sorted.Count > 12 ? ", ... " + (sorted.Count - 12) + " more" : "") + ")";
    }

    private static int Distance(string a, string b)
    {
        // Two rows are enough: prev[j] is the distance from the letters of a handled so far to the
        // first j letters of b.
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        // The last swap left the finished row in prev; for an empty a, it is still the starting
        // row, giving b.Length.
        return prev[b.Length];
    }
}
