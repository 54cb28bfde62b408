using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tapforge.Desktop.Session;
using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Desktop;

// --check --play N: every case each mode's content holds, played N times by the built-in player,
// each play a run of this program (--play-case) of its own, as many at once as there are cores.
public static partial class App
{
    /// <summary>Real time one play may take (its frame limit comes first on any machine that runs the game) before it is stopped.</summary>
    private static readonly TimeSpan PlayTimeout = TimeSpan.FromMinutes(10);

    /// <summary>One play of a case: what was asked, and what came of it.</summary>
    private sealed class CasePlay
    {
        public CasePlay(string scene, string name, int seed)
        {
            Scene = scene;
            Name = name;
            Seed = seed;
        }

        public string Scene { get; }

        public string Name { get; }

        public int Seed { get; }

        /// <summary>Null once passed; else why not.</summary>
        public string? Failure { get; set; } = "not played";

        public long Frames { get; set; }
    }

    /// <summary>--play-case names a case the content holds (checked before anything is made or stored).</summary>
    private static bool KnownCase(Options options, GameSetup setup, ContentSet content, TextWriter stderr)
    {
        if (options.PlayCase == null) return true;
        var cases = setup.PlayCheck!.Cases(content);
        if (cases.Contains(options.PlayCase, StringComparer.Ordinal)) return true;
        stderr.WriteLine("--play-case: the content of the scene \"" + setup.Name + "\" holds no case \"" + options.PlayCase + "\""
                         + (cases.Count == 0 ? " (it holds none)" : "; it holds: " + string.Join(", ", cases)) + ".");
        return false;
    }

    /// <summary>The case a recording played (its summary's "case"), or null.</summary>
    private static string? RecordedCase(SessionFile? replay)
    {
        if (replay?.Summary == null) return null;
        try
        {
            using var summary = JsonDocument.Parse(replay.Summary);
            return summary.RootElement.TryGetProperty("case", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The case run's verdict, into the summary ("case", "verdict"); null when passed, else why not.</summary>
    private static string? CaseVerdict(IPlayCheck check, string name, World world)
    {
        var failure = check.Failure(world);
        RunStats.SetExtraOnce("case", name);
        RunStats.SetExtraOnce("verdict", failure ?? "passed");
        return failure;
    }

    private static int CheckAndPlay(Options options, TextWriter stdout, TextWriter stderr)
    {
        var checkedCode = Check(options, stdout, stderr, out var set);
        if (set == null) return checkedCode;

        var plays = new List<CasePlay>();
        foreach (var scene in SceneCatalog.Names.OrderBy(n => n, StringComparer.Ordinal).ToList())
        {
            var check = SceneCatalog.Create(scene)?.PlayCheck;
            if (check == null) continue;
            foreach (var name in check.Cases(set))
            {
                for (var seed = 1; seed <= options.Play; seed++) plays.Add(new CasePlay(check.Scene, name, seed));
            }
        }
        if (plays.Count == 0)
        {
            stdout.WriteLine("play: the content holds no case to play.");
            return ExitCodes.Ok;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "tapforge-play-" + Guid.NewGuid().ToString("N"));
        var content = options.Content != null ? Path.GetFullPath(options.Content) : null;
        var clock = Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(scratch);
            Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                i => PlayOne(plays[i], content, Path.Combine(scratch, i.ToString(CultureInfo.InvariantCulture))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("--play: cannot make the plays' folders under \"" + Path.GetTempPath() + "\": " + e.Message);
            return ExitCodes.BadCommandLine;
        }
        finally
        {
            DeleteQuietly(scratch);
        }

        var failed = 0;
        foreach (var group in plays.GroupBy(p => (p.Scene, p.Name)))
        {
            var list = group.ToList();
            var bad = list.Where(p => p.Failure != null).ToList();
            failed += bad.Count;
            stdout.WriteLine("play: " + group.Key.Scene + " " + group.Key.Name + ": " + (list.Count - bad.Count) + " of " + list.Count + " passed"
                             + (bad.Count == 0 ? "" : "; not passed:"));
            foreach (var p in bad)
            {
                stdout.WriteLine("  seed " + p.Seed.ToString(CultureInfo.InvariantCulture) + (p.Frames > 0 ? " (" + p.Frames.ToString(CultureInfo.InvariantCulture) + " frames)" : "") + ": " + p.Failure);
                stdout.WriteLine("    again: --scene " + p.Scene + " --play-case " + p.Name + " --seed " + p.Seed.ToString(CultureInfo.InvariantCulture)
                                 + (options.Content != null ? " --content " + options.Content : ""));
            }
        }
        var seconds = clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        stdout.WriteLine(failed == 0
            ? "play: all " + plays.Count + " plays passed (" + seconds + " s, " + Environment.ProcessorCount + " at once)."
            : "play: " + failed + " of " + plays.Count + " plays not passed (" + seconds + " s).");
        return failed == 0 ? ExitCodes.Ok : ExitCodes.BadCommandLine;
    }

    /// <summary>One play, as this program run again with --play-case in a data folder of its own; its verdict is read from the summary it prints.</summary>
    private static void PlayOne(CasePlay play, string? content, string dataDir)
    {
        var start = ThisProgram();
        foreach (var a in new[] { "--scene", play.Scene, "--headless", "--play-case", play.Name, "--seed", play.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir }) start.ArgumentList.Add(a);
        if (content != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                play.Failure = "the play could not be started";
                return;
            }
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(PlayTimeout))
            {
                process.Kill(true);
                play.Failure = "the play was stopped after " + PlayTimeout.TotalMinutes + " minutes";
                return;
            }
            process.WaitForExit();
            play.Failure = Verdict(stdout.Result, stderr.Result, process.ExitCode, play);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            play.Failure = "the play could not be run: " + e.Message;
        }
    }

    /// <summary>Null when the play's summary says "passed"; else its verdict, or what went wrong with the run.</summary>
    private static string? Verdict(string stdout, string stderr, int exitCode, CasePlay play)
    {
        var line = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        if (line != null)
        {
            try
            {
                using var summary = JsonDocument.Parse(line);
                var root = summary.RootElement;
                if (root.TryGetProperty("frames", out var frames) && frames.TryGetInt64(out var n)) play.Frames = n;
                if (root.TryGetProperty("verdict", out var verdict) && verdict.ValueKind == JsonValueKind.String)
                {
                    var v = verdict.GetString()!;
                    return v == "passed" ? null : v;
                }
            }
            catch (JsonException)
            {
                // Reported below, as a run whose end could not be read.
            }
        }
        var first = stderr.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);
        return "the play ended without a verdict (exit " + exitCode.ToString(CultureInfo.InvariantCulture) + (first != null ? ": " + first : "") + ")";
    }

    /// <summary>How to start this program again: its own executable, or the runtime with its assembly (dotnet Tapforge.Desktop.dll, as tests run it).</summary>
    private static ProcessStartInfo ThisProgram()
    {
        var host = Environment.ProcessPath;
        var assembly = typeof(App).Assembly.Location;
        if (host != null && (assembly.Length == 0 || Path.GetFileNameWithoutExtension(host) == Path.GetFileNameWithoutExtension(assembly))) return new ProcessStartInfo(host);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = host != null && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet);
        start.ArgumentList.Add(assembly);
        return start;
    }
}
