namespace Tapforge.Game.Flow;

/// <summary>
/// What this run of the program has seen: finished attempts, wins and losses, and extra facts a
/// mode adds for the exit summary (the brawler's road, the runner's tracks). Counted when a level ends.
/// </summary>
public static class RunStats
{
    private static readonly Dictionary<string, string> ExtraValues = new();

    public static int Attempts { get; private set; }

    public static int Wins { get; private set; }

    public static int Losses { get; private set; }

    /// <summary>Extra summary entries, written as JSON strings after the standard keys.</summary>
    public static IReadOnlyDictionary<string, string> Extra => ExtraValues;

    public static void RecordEnd(bool won)
    {
        Attempts++;
        if (won) Wins++;
        else Losses++;
    }

    /// <summary>Sets an extra entry once: the first attempt's value is the one kept.</summary>
    public static void SetExtraOnce(string key, string value) => ExtraValues.TryAdd(key, value);

    /// <summary>Adds to an extra entry: each attempt's value, in order, joined by <paramref name="separator"/>.</summary>
    public static void AppendExtra(string key, string value, string separator = " | ") =>
        ExtraValues[key] = ExtraValues.TryGetValue(key, out var old) ? old + separator + value : value;

    public static void Reset()
    {
        Attempts = 0;
        Wins = 0;
        Losses = 0;
        ExtraValues.Clear();
    }
}
