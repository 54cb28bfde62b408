using System.Globalization;
using System.Text;

namespace Tapforge.Game.Flow;

/// <summary>
/// What this run of the program has seen: finished attempts, wins and losses, and extra facts a
/// mode adds for the exit summary (the brawler's road, the runner's tracks). Counted when a level ends.
/// </summary>
public static class RunStats
{
    // Insertion order is the summary's order; nothing is removed but by Reset.
    private static readonly Dictionary<string, ExtraEntry> ExtraEntries = new();

    public static int Attempts { get; private set; }

    public static int Wins { get; private set; }

    public static int Losses { get; private set; }

    /// <summary>
    /// Extra summary entries, written as JSON strings after the standard keys. Each is joined from
    /// its parts when read, so read it once, where the summary is written.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Extra
    {
        get
        {
            var values = new Dictionary<string, string>(ExtraEntries.Count);
            foreach (var pair in ExtraEntries) values.Add(pair.Key, pair.Value.Join());
            return values;
        }
    }

    public static void RecordEnd(bool won)
    {
        Attempts++;
        if (won) Wins++;
        else Losses++;
    }

    /// <summary>Sets an extra entry once: the first attempt's value is the one kept.</summary>
    public static void SetExtraOnce(string key, string value)
    {
        if (!ExtraEntries.ContainsKey(key)) AppendExtra(key, value);
    }

    /// <summary>
    /// Adds to an extra entry: each attempt's value, in order, joined by <paramref name="separator"/>.
    /// Past the first <paramref name="keep"/> values only their number and a digest of them are
    /// kept, so an entry of a long run stays short and two runs that differed late still differ.
    /// </summary>
    public static void AppendExtra(string key, string value, string separator = " | ", int keep = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        if (!ExtraEntries.TryGetValue(key, out var entry))
        {
            entry = new ExtraEntry(separator, keep);
            ExtraEntries.Add(key, entry);
        }
        entry.Add(value);
    }

    public static void Reset()
    {
        Attempts = 0;
        Wins = 0;
        Losses = 0;
        ExtraEntries.Clear();
    }

    /// <summary>One extra entry's parts, joined only when the summary is written.</summary>
    private sealed class ExtraEntry
    {
        // FNV-1a: the same text gives the same digest in every process (string hashes do not).
        private const uint DigestStart = 2166136261;
        private const uint DigestPrime = 16777619;

        private readonly List<string> _parts = new();
        private readonly string _separator;
        private readonly int _keep;
        private int _beyond;
        private uint _digest = DigestStart;

        public ExtraEntry(string separator, int keep)
        {
            _separator = separator;
            _keep = keep;
        }

        public void Add(string value)
        {
            if (_parts.Count < _keep)
            {
                _parts.Add(value);
                return;
            }
            _beyond++;
            foreach (var ch in value) _digest = (_digest ^ ch) * DigestPrime;
            // A part's end counts too, so "ab","c" and "a","bc" differ.
            _digest = (_digest ^ '\n') * DigestPrime;
        }

        public string Join()
        {
            if (_beyond == 0) return string.Join(_separator, _parts);
            var sb = new StringBuilder();
            sb.AppendJoin(_separator, _parts).Append(_separator);
            sb.Append('+').Append(_beyond.ToString(CultureInfo.InvariantCulture)).Append(" more (digest ");
            sb.Append(_digest.ToString("x8", CultureInfo.InvariantCulture)).Append(')');
            return sb.ToString();
        }
    }
}
