using System.Diagnostics;
using Tapforge.Desktop.Session;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Desktop;

/// <summary>
/// The composition root: reads and checks the options, sets up the data folder, the settings
/// store and the random seed, builds the chosen mode's scenes, runs them headless or in a window
/// (recording or replaying the session when asked), and prints the one-line JSON summary.
/// Exit codes: <see cref="ExitCodes"/>.
/// </summary>
public static partial class App
{
    /// <summary>Frame length of the headless clock (and of recorded and replayed sessions).</summary>
    public const float HeadlessDelta = 1f / 60f;

    /// <summary>
    /// With --autoplay --levels and no --frames, a run whose built-in player finishes no attempt for
    /// this many frames (55 minutes of game time) is stuck, and stops; a run that keeps finishing
    /// attempts goes on until its levels are done.
    /// </summary>
    public const long AutoplayFrameCap = 200_000;

    /// <summary>Runs the program; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<WindowRun, int>? windowRunner = null,
        Func<ContentSet, string, TextWriter, TextWriter, int>? galleryRunner = null)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine("Try --help.");
            return ExitCodes.BadCommandLine;
        }
        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            // Every name --scene takes, from the catalogue itself, so a new mode or prototype is listed by being registered.
            stdout.WriteLine("Scenes: " + string.Join(", ", SceneCatalog.Names));
            return ExitCodes.Ok;
        }
        if (options.WriteSchema != null) return WriteSchema(options.WriteSchema, stdout, stderr);
        if (options.Check) return options.Play > 0 ? CheckAndPlay(options, stdout, stderr) : Check(options, stdout, stderr);
        if (options.ExportContent != null) return ExportContent(options.ExportContent, stdout, stderr);
        if (options.Gallery != null) return Gallery(options, stdout, stderr, galleryRunner);
        SessionFile? replay = null;
        if (options.Replay != null)
        {
            replay = SessionFile.Read(options.Replay, out error);
            if (replay == null)
            {
                stderr.WriteLine(error);
                return ExitCodes.BadCommandLine;
            }
        }
        var sceneName = replay?.Scene ?? options.Scene;
        var setup = SceneCatalog.Create(sceneName);
        if (setup == null)
        {
            stderr.WriteLine((replay != null ? "--replay: the session's scene \"" : "--scene: unknown scene \"") + sceneName + "\"; known: " + string.Join(", ", SceneCatalog.Names) + ".");
            return ExitCodes.BadCommandLine;
        }
        StartupTrace.Mark("options read, scene set up");
        if (options.Autoplay && setup.AutoPlayer == null)
        {
            stderr.WriteLine("--autoplay: the scene \"" + sceneName + "\" has no built-in player.");
            return ExitCodes.BadCommandLine;
        }
        if (options.PlayCase != null && setup.PlayCheck == null)
        {
            stderr.WriteLine("--play-case: the scene \"" + sceneName + "\" has no cases to play.");
            return ExitCodes.BadCommandLine;
        }
        if (options.Reaction.HasValue && replay == null && setup.PersonPlayer == null)
        {
            stderr.WriteLine("--reaction: the scene \"" + sceneName + "\" has no built-in player with a reaction time (the runner has).");
            return ExitCodes.BadCommandLine;
        }
        if (options.Levels > 0 && !setup.HasLevels)
        {
            // A prototype never finishes an attempt: the run would only end at the stuck-player cap.
            stderr.WriteLine("--levels: the scene \"" + sceneName + "\" has no levels to finish; use --frames N.");
            return ExitCodes.BadCommandLine;
        }
        if (!CheckOutputFile("--screenshot", options.Screenshot, ".png", stderr) || !CheckOutputFile("--record", options.Record, null, stderr) || !CheckAudioOut(options, stderr))
        {
            return ExitCodes.BadCommandLine;
        }
        // Every content error is listed before anything is set up, so a bad file changes nothing stored.
        var content = LoadContent(options, stderr);
        if (content == null) return ExitCodes.BadCommandLine;
        if (!KnownCase(options, setup, content, stderr)) return ExitCodes.BadCommandLine;
        StartupTrace.Mark("content read and checked");
        var dataDir = MakeDataFolder(options, replay, stderr, out var scratch);
        if (dataDir == null) return ExitCodes.BadCommandLine;
        if (!CheckOutputsApart(options, dataDir, stderr))
        {
            if (scratch) DeleteQuietly(dataDir);
            return ExitCodes.BadCommandLine;
        }
        // Before anything in the folder is read or written: a second game on it stops here.
        var held = DataFolderLock.TryTake(dataDir, out var lockWarning);
        if (held == null)
        {
            stderr.WriteLine("The data folder \"" + dataDir + "\" is in use by another game that is still running; close that one first, or give this one another --data-dir.");
            return ExitCodes.DataFolderInUse;
        }
        if (lockWarning != null) stderr.WriteLine(lockWarning);
        try
        {
            if (!PrepareReplayFolder(replay, dataDir, scratch, stderr)) return ExitCodes.BadCommandLine;
            return RunSession(options, setup, replay, content, dataDir, stdout, stderr, windowRunner);
        }
        finally
        {
            held.Dispose();
            // A replay without --data-dir played in a folder of its own; nothing of it is kept.
            if (scratch) DeleteQuietly(dataDir);
        }
    }

    private static int RunSession(Options options, GameSetup setup, SessionFile? replay, ContentSet content, string dataDir, TextWriter stdout, TextWriter stderr, Func<WindowRun, int>? windowRunner)
    {
        // Whatever an earlier run in this process left behind (tests and tools run several).
        GameStatics.ResetAll();
        UseContent(options, content);
        StopRequest.Clear();
        // From here on Ctrl+C and SIGTERM end the run as closing the window does, so they find the
        // settings and the log open and leave them saved and closed.
        using var signals = StopRequest.Listen();
        AppInfo.DataPath = dataDir;
        Log.OpenFile(dataDir);
        SettingsStore.Open(dataDir);
        if (replay != null) StartFromRecording(replay);
        // A recording always knows its seed, so its replay draws the same numbers.
        var seed = replay?.Seed ?? options.Seed ?? (options.Record != null ? FreshSeed() : (int?)null);
        if (seed.HasValue) GlobalRandom.InitState(seed.Value);
        StartupTrace.Mark("data folder, log and settings open");
        // A recorded case run replays as one, so its verdict is compared with the recorded one.
        var caseName = options.PlayCase ?? RecordedCase(replay);
        var caseCheck = caseName != null ? setup.PlayCheck : null;
        var selectProblem = caseCheck?.Select(caseName!, content);
        if (selectProblem != null)
        {
            stderr.WriteLine("--play-case: " + selectProblem);
            return ExitCodes.BadCommandLine;
        }

        SessionWriter? recorder = null;
        try
        {
            var world = new World();
            var wav = StartAudio(world, setup.Name, options, stderr, out var audioFailed);
            if (audioFailed) return ExitCodes.BadCommandLine;
            if (options.Record != null)
            {
                recorder = SessionWriter.Create(options.Record, world, setup.Name, seed!.Value, options.Headless, options.Autoplay, options.Levels, out var recordError);
                if (recorder == null)
                {
                    stderr.WriteLine(recordError);
                    FinishAudio(world, wav, ExitCodes.BadCommandLine, stderr);
                    return ExitCodes.BadCommandLine;
                }
            }

            var watch = new ProgressWatch(options.Autoplay && options.Levels > 0 && options.Frames == 0, caseCheck?.FrameLimit ?? AutoplayFrameCap);
            string? summary = null;
            string? caseFailure = null;
            var code = ExitCodes.Ok;
            long frames;
            try
            {
                code = Play(world, setup, options, replay, content, seed, watch, stderr, windowRunner, out frames, out var totalMs);
                if (code == ExitCodes.Ok)
                {
                    SettingsStore.Save();
                    if (caseCheck != null) caseFailure = CaseVerdict(caseCheck, caseName!, world);
                    summary = Summary(setup.Name, frames, totalMs);
                    stdout.WriteLine(summary);
                    StartupTrace.Mark("summary written");
                }
            }
            finally
            {
                // Whatever ended the run, the recording gets its end line, and before the outcome
                // asks whether the recording was written.
                recorder?.Finish(summary);
                code = FinishAudio(world, wav, code, stderr);
            }
            // No summary: the window could not run, and its exit code says so.
            if (summary == null) return code;
            // The outcome's own codes (a replay that differs, a stuck player, lost settings) say more than a failed --audio-out.
            var outcome = Outcome(options, replay, frames, summary, recorder, watch, caseFailure, stderr);
            return outcome != ExitCodes.Ok ? outcome : code;
        }
        finally
        {
            // Whatever ended the run, stored progress is written, then what the analytics still
            // holds of the last frame, and the log closed.
            SettingsStore.Close();
            PublisherAnalytics.Flush();
            Log.CloseFile();
        }
    }

    /// <summary>Builds the first scene and runs the frames, headless or in a window; the window's exit code, or 0.</summary>
    private static int Play(World world, GameSetup setup, Options options, SessionFile? replay, ContentSet content, int? seed, ProgressWatch watch, TextWriter stderr, Func<WindowRun, int>? windowRunner, out long frames, out double totalMs)
    {
        world.SetBuildList(setup.BuildList);
        // The person's noise follows the run's seed, so a seeded run plays the same way each time.
        var player = !options.Autoplay ? null
            : options.Reaction is int ms ? setup.PersonPlayer!(world, ms, seed ?? Environment.TickCount)
            : setup.AutoPlayer!(world);
        world.LoadScene(0);
        StartupTrace.Mark("first scene built");

        var clock = Stopwatch.StartNew();
        var code = ExitCodes.Ok;
        if (options.Headless || (replay != null && !options.Window))
        {
            if (options.Screenshot != null) Log.Warning("--screenshot needs a window; nothing is written when headless.");
            frames = RunHeadless(world, options, player, replay, watch);
        }
        else if (windowRunner == null)
        {
            stderr.WriteLine("No window backend is available: run with --headless.");
            frames = 0;
            code = ExitCodes.NoDisplay;
        }
        else
        {
            var run = WindowRunFor(world, options, player, replay, watch);
            using var watcher = Watch(world, options, replay != null, content);
            code = windowRunner(run);
            frames = run.FramesRun;
        }
        totalMs = clock.Elapsed.TotalMilliseconds;
        return code;
    }

    private static long RunHeadless(World world, Options options, IAutoPlayer? player, SessionFile? replay, ProgressWatch watch)
    {
        var limit = replay != null ? replay.Frames
            : options.Frames > 0 ? options.Frames
            : options.Autoplay && options.Levels > 0 ? long.MaxValue
            : 600;
        long n = 0;
        while (n < limit)
        {
            replay?.Feed(world, n);
            player?.BeforeFrame(world);
            world.Tick(HeadlessDelta);
            n++;
            StartupTrace.FirstFrame("first frame played");
            if (Done(options) || watch.Stuck(n) || StopRequest.IsRequested) break;
        }
        return n;
    }

    private static WindowRun WindowRunFor(World world, Options options, IAutoPlayer? player, SessionFile? replay, ProgressWatch watch)
    {
        if (replay != null)
        {
            // The window a recording in a window played in reports its size on the first frame.
            var size = replay.Screen;
            foreach (var e in replay.Events)
            {
                if (e.Frame > 0) break;
                if (e.Kind == SessionEventKind.Screen) size = e.Value;
            }
            return new WindowRun(world, replay.Frames, options.Screenshot, frame => replay.Feed(world, frame), static () => StopRequest.IsRequested)
            {
                ScriptedInput = true,
                ScriptedKeys = true,
                FixedStep = true,
                VSync = !options.NoVSync,
                Width = (int)size.X,
                Height = (int)size.Y,
                KeepsSize = true,
            };
        }
        WindowRun? run = null;
        run = new WindowRun(world, options.Frames, options.Screenshot, player == null ? null : _ => player.BeforeFrame(world), () => Done(options) || watch.Stuck(run!.FramesRun) || StopRequest.IsRequested)
        {
            FixedStep = options.Record != null,
            VSync = !options.NoVSync,
        };
        return run;
    }

    /// <summary>
    /// Attempts are compared, not wins, so a lost level counts towards --levels as much as a won
    /// one.
    /// </summary>
    private static bool Done(Options options) => options.Autoplay && options.Levels > 0 && RunStats.Attempts >= options.Levels;

    /// <summary>The exit code of a run that went to its end, with a message for each thing that went wrong.</summary>
    private static int Outcome(Options options, SessionFile? replay, long frames, string summary, SessionWriter? recorder, ProgressWatch watch, string? caseFailure, TextWriter stderr)
    {
        var code = ExitCodes.Ok;
        if (replay != null)
        {
            if (frames < replay.Frames)
            {
                var why = StopRequest.IsRequested ? "the run was interrupted" : "the window was closed";
                stderr.WriteLine("--replay: stopped at frame " + frames + " of " + replay.Frames + " (" + why + "); nothing compared.");
            }
            else if (replay.Summary != null)
            {
                var differences = SummaryDifferences(replay.Summary, summary);
                if (differences.Count > 0)
                {
                    stderr.WriteLine("--replay: the replay ended differently from the recording: " + string.Join("; ", differences) + ".");
                    code = ExitCodes.ReplayDiffers;
                }
            }
            else
            {
                // Exit 0 says only that the replay ran; without this line it would pass for a match.
                stderr.WriteLine("--replay: the recording's end line has no summary; the replay ran its " + replay.Frames + " frames and nothing was compared.");
            }
        }
        if (caseFailure != null && replay == null)
        {
            // A stuck case run is said in its verdict.
            stderr.WriteLine("--play-case: " + options.PlayCase + " was not passed: " + caseFailure + ".");
            code = ExitCodes.BadCommandLine;
        }
        else if (watch.IsStuck)
        {
            stderr.WriteLine("--levels: the built-in player finished no attempt in " + AutoplayFrameCap + " frames (" + RunStats.Attempts + " of "
                             + options.Levels + " finished); it is stuck, so the run stops.");
            code = ExitCodes.NoProgress;
        }
        if (recorder?.Error != null)
        {
            stderr.WriteLine(recorder.Error);
            code = ExitCodes.OutputFailed;
        }
        if (SettingsStore.IsDirty)
        {
            var reason = SettingsStore.LastSaveError ?? (SettingsStore.FilePath == null ? "the store has no file" : "unknown");
            stderr.WriteLine("Settings could not be saved to \"" + (SettingsStore.FilePath ?? AppInfo.DataPath) + "\" (" + reason + "): this run's progress is lost. "
                             + "The summary's \"level\" is what the file holds (" + SettingsStore.GetStoredInt("Level", 1) + "); the run reached " + SettingsStore.GetInt("Level", 1) + ".");
            code = ExitCodes.SettingsNotSaved;
        }
        return code;
    }
}
