using System.Diagnostics;
using System.Globalization;
using Tapforge.Game.Runner;

namespace Tapforge.Bench;

/// <summary>
/// "winrates [SEEDS] [LEVELS] [MS...]": the runner's built-in player with a person's limits, seeds
/// 1..SEEDS on each level 1..LEVELS, at each reaction time (milliseconds; 0, 150, 250 and 400 by
/// default), then the plain player on the same attempts. Prints a markdown table of attempts won by
/// level, and each lost attempt's level, seed and where it fell on stderr. Deterministic: the same
/// code gives the same table on any machine.
/// </summary>
public static class WinRateTable
{
    public static int Run(IReadOnlyList<string> args)
    {
        var seeds = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var levels = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var reactions = new List<int>();
        for (var i = 2; i < args.Count; i++) reactions.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        if (reactions.Count == 0) reactions.AddRange(new[] { 0, 150, 250, 400 });

        var clock = Stopwatch.StartNew();
        var columns = new List<(string Name, int[] Wins)>();
        foreach (var ms in reactions)
        {
            var reaction = ms;
            columns.Add((ms.ToString(CultureInfo.InvariantCulture) + " ms", Column(seeds, levels, "reaction " + ms, s => new RunnerAutoPlayer(reaction, s))));
        }
        columns.Add(("plain", Column(seeds, levels, "plain", _ => new RunnerAutoPlayer())));

        Console.WriteLine("| Level | " + string.Join(" | ", columns.ConvertAll(c => c.Name)) + " |");
        Console.WriteLine("|---|" + string.Concat(columns.ConvertAll(_ => "---:|")));
        for (var level = 1; level <= levels; level++)
        {
            var l = level;
            Console.WriteLine("| " + level + " | " + string.Join(" | ", columns.ConvertAll(c => c.Wins[l - 1] + "/" + seeds)) + " |");
        }
        Console.Error.WriteLine("// " + columns.Count * seeds * levels + " attempts in " + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        return 0;
    }

    private static int[] Column(int seeds, int levels, string name, Func<int, Tapforge.Game.Flow.IAutoPlayer> make) =>
        RunnerTrials.WinsByLevel(levels, seeds, make, (level, seed, outcome) =>
            Console.Error.WriteLine("// " + name + ": level " + level + " seed " + seed + " lost at " + outcome.DiedAt + " (" + outcome.Track + ")"));
}
