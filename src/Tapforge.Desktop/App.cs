using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Desktop;

/// <summary>
/// The composition root: reads the options, sets up the data folder, the settings store and the
/// random seed, builds the chosen mode's scenes, runs them headless or in a window, and prints
/// the one-line JSON summary.
/// </summary>
public static class App
{
    /// <summary>Frame length of the headless clock.</summary>
    public const float HeadlessDelta = 1f / 60f;

    /// <summary>With --autoplay --levels and no --frames, a run that finishes nothing stops here.</summary>
    public const long AutoplayFrameCap = 200_000;

    /// <summary>Runs the program; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<WindowRun, int>? windowRunner = null)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine("Try --help.");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            // Every name --scene takes, from the catalogue itself, so a new mode or prototype is listed by being registered.
            stdout.WriteLine("Scenes: " + string.Join(", ", SceneCatalog.Names));
            return 0;
        }
        var setup = SceneCatalog.Create(options.Scene);
        if (setup == null)
        {
            stderr.WriteLine("--scene: unknown scene \"" + options.Scene + "\"; known: " + string.Join(", ", SceneCatalog.Names) + ".");
            return 2;
        }
        if (options.Autoplay && setup.AutoPlayer == null)
        {
            stderr.WriteLine("--autoplay: the scene \"" + options.Scene + "\" has no built-in player.");
            return 2;
        }

        var dataDir = options.DataDir ?? AppInfo.DataPath;
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("--data-dir: cannot use \"" + dataDir + "\": " + e.Message);
            return 2;
        }

        // Whatever an earlier run in this process left behind (tests and tools run several).
        GameStatics.ResetAll();
        AppInfo.DataPath = dataDir;
        Log.OpenFile(dataDir);
        SettingsStore.Open(dataDir);
        if (options.Seed.HasValue) GlobalRandom.InitState(options.Seed.Value);

        try
        {
            var world = new World();
            world.SetBuildList(setup.BuildList);
            var player = options.Autoplay ? setup.AutoPlayer!(world) : null;
            world.LoadScene(0);

            var clock = Stopwatch.StartNew();
            long frames;
            if (options.Headless)
            {
                if (options.Screenshot != null) Log.Warning("--screenshot needs a window; nothing is written when headless.");
                frames = RunHeadless(world, options, player);
            }
            else
            {
                var run = new WindowRun(world, options.Frames, options.Screenshot, player == null ? null : _ => player.BeforeFrame(world), () => Done(options)) { VSync = !options.NoVSync };
                if (windowRunner == null)
                {
                    stderr.WriteLine("No window backend is available: run with --headless.");
                    return 3;
                }
                var code = windowRunner(run);
                frames = run.FramesRun;
                if (code != 0) return code;
            }
            clock.Stop();

            SettingsStore.Save();
            stdout.WriteLine(Summary(options.Scene, frames, clock.Elapsed.TotalMilliseconds));
            return 0;
        }
        finally
        {
            // Whatever ended the run, stored progress is written and the log closed.
            SettingsStore.Close();
            Log.CloseFile();
        }
    }

    private static long RunHeadless(World world, Options options, IAutoPlayer? player)
    {
        var limit = options.Frames > 0 ? options.Frames : options.Autoplay && options.Levels > 0 ? AutoplayFrameCap : 600;
        long n = 0;
        while (n < limit)
        {
            player?.BeforeFrame(world);
            world.Tick(HeadlessDelta);
            n++;
            if (Done(options)) break;
        }
        return n;
    }

    private static bool Done(Options options) => options.Autoplay && options.Levels > 0 && RunStats.Attempts >= options.Levels;

    /// <summary>The exit summary: one JSON line.</summary>
    public static string Summary(string scene, long frames, double totalMs)
    {
        var sb = new StringBuilder();
        sb.Append("{\"scene\":").Append(Quote(scene));
        sb.Append(",\"frames\":").Append(frames.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"attempts\":").Append(RunStats.Attempts.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"wins\":").Append(RunStats.Wins.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"losses\":").Append(RunStats.Losses.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"level\":").Append(SettingsStore.GetInt("Level", 1).ToString(CultureInfo.InvariantCulture));
        var ms = frames > 0 ? totalMs / frames : 0;
        sb.Append(",\"ms_per_frame\":").Append(Math.Round(ms, 4).ToString(CultureInfo.InvariantCulture));
        foreach (var pair in RunStats.Extra) sb.Append(',').Append(Quote(pair.Key)).Append(':').Append(Quote(pair.Value));
        sb.Append('}');
        return sb.ToString();
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
