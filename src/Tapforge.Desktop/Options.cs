/*
 * Turns the command-line arguments into one filled object or one error message, never both. Parse
 * reads the arguments left to right, and Value and Number take an option's value by moving the
 * loop's own index past it. Rules that involve several options wait until the loop is over, so the
 * order in which options are typed does not matter to them; CheckReplay and CheckAlone then judge
 * by the set of names typed. App.Run prints the error and exits with BadCommandLine. What needs
 * the scene catalogue, the content or the disk is not checked here but by App.Run afterwards.
 */
using System.Globalization;

namespace Tapforge.Desktop;

/// <summary>The command line, parsed. <see cref="Parse"/> reports the first bad option by name.</summary>
public sealed class Options
{
    /// <summary>
    /// The default cannot be told from a typed "--scene brawler", so checks on whether the option
    /// was given look at the names seen instead. With a replay, App.Run takes the scene from the
    /// recording.
    /// </summary>
    public string Scene { get; private set; } = "brawler";

    /// <summary>
    /// A replay runs without a window even when this is false, unless Window is set.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run; 0 runs until the window closes (or the autoplay levels are done).</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Also true when only --play-case was given, because Parse sets it for that option.
    /// </summary>
    public bool Autoplay { get; private set; }

    /// <summary>With autoplay: stop after this many finished attempts; 0 means no limit.</summary>
    public int Levels { get; private set; }

    /// <summary>With autoplay: the built-in player with a person's limits, seeing this many milliseconds late; null for the plain one.</summary>
    public int? Reaction { get; private set; }

    /// <summary>The longest reaction time --reaction takes, in milliseconds.</summary>
    public const int MaxReaction = 2000;

    /// <summary>
    /// Null when not given; a replay then plays in a scratch folder that App.Run deletes at the
    /// end.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Null when not given: a recording run then draws a fresh seed, and any other run that is not
    /// a replay leaves the global generator uninitialised by App. Zero and negative seeds are
    /// valid, so null is the only "not given".
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Only a window run writes it; a headless run logs a warning and goes on.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>With --record: the session's input goes to this file as JSON lines.</summary>
    public string? Record { get; private set; }

    /// <summary>With --replay: the recorded session to run again.</summary>
    public string? Replay { get; private set; }

    /// <summary>With --replay: show it in a window instead of headless.</summary>
    public bool Window { get; private set; }

    /// <summary>
    /// App.Run looks at this before every other mode, but only after Parse has succeeded, so a bad
    /// option beside --help still gives an error instead of the help text.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>With --content: a folder of content files laid over the built-in ones.</summary>
    public string? Content { get; private set; }

    /// <summary>With --check: check all content and exit, playing nothing.</summary>
    public bool Check { get; private set; }

    /// <summary>With --check: the built-in player plays every case of every mode's content this many times (0: it plays none).</summary>
    public int Play { get; private set; }

    /// <summary>With --play-case: the case of the scene's content the run plays, one attempt with the built-in player.</summary>
    public string? PlayCase { get; private set; }

    /// <summary>With --write-schema: the folder to write the content files' JSON Schema into, and exit.</summary>
    public string? WriteSchema { get; private set; }

    /// <summary>With --export-content: the folder to write the templates built in code into, as content files, and exit.</summary>
    public string? ExportContent { get; private set; }

    /// <summary>With --gallery: the folder the contact sheets of every template go into, and exit.</summary>
    public string? Gallery { get; private set; }

    /// <summary>With --audio-out: the mixed sound of the whole run goes to this WAV file.</summary>
    public string? AudioOut { get; private set; }

    /// <summary>The run starts muted (M unmutes it).</summary>
    public bool Mute { get; private set; }

    /// <summary>In a window, frames wait for the display's refresh unless this is set.</summary>
    public bool NoVSync { get; private set; }

    /// <summary>
    /// App.Run prints the registered scene names after this text. The limits, defaults and exit
    /// codes are typed by hand here, so a change to MaxReaction, to the default scene or to
    /// ExitCodes has to be repeated in it.
    /// </summary>
    public const string Usage =
        "Usage: Tapforge.Desktop [options]\n" +
        "  --scene NAME     brawler (default), runner, or a prototype scene\n" +
        "  --headless       no window: the frame loop runs on a fixed clock and nothing is drawn\n" +
        "  --frames N       stop after N frames\n" +
        "  --autoplay       a built-in player plays (and reloads after each end)\n" +
        "  --levels N       with --autoplay, in a mode with levels (brawler, runner): stop after N finished\n" +
        "                   attempts; a prototype scene has none to finish, so use --frames N there\n" +
        "  --reaction MS    with --autoplay, in the runner: the built-in player plays with a person's limits,\n" +
        "                   seeing the runner MS milliseconds late (0 to 2000), steering gently through the\n" +
        "                   joystick with a little noise (drawn from --seed)\n" +
        "  --data-dir DIR   settings, analytics log, saved PNGs (default: the user's data folder)\n" +
        "  --seed N         seed of the global random generator\n" +
        "  --screenshot F   write the last frame as a PNG\n" +
        "  --record F       write the session (settings at start, every input event) to F as JSON lines\n" +
        "  --replay F       run a recorded session again on the fixed clock (headless unless --window)\n" +
        "  --window         with --replay: show the replay in a window\n" +
        "  --no-vsync       in a window, do not wait for the display's refresh between frames\n" +
        "  --content DIR    lay a folder of content files (bundles/, looks/, resources/) over the built-in ones;\n" +
        "                   in a window, a saved file there is reloaded while the game runs\n" +
        "  --check          check all content (built-in and --content), list every error, and exit: 0 good, 2 not\n" +
        "  --play N         with --check: then the built-in player plays every case the content holds (the brawler's\n" +
        "                   road table; each runner chunk on each level where it differs) N times, seeds 1 to N,\n" +
        "                   headless, a process per play, all cores at once, and lists each play it could not\n" +
        "                   pass with its seed; exit 0 all passed, 2 not\n" +
        "  --play-case NAME play one case of the scene's content (--scene brawler --play-case brawler/Road) with the\n" +
        "                   built-in player, one attempt: the summary says \"passed\" or why not (exit 2)\n" +
        "  --write-schema DIR  write the content files' JSON Schema into DIR (the shipped one is assets/schema)\n" +
        "  --export-content DIR  write every template the game builds in code as content files, a folder per\n" +
        "                   scene, and list what no file can hold yet\n" +
        "  --gallery DIR    draw every template (built-in and --content) from above and from the player's view\n" +
        "                   into PNG contact sheets in DIR, one per bundle, each picture named; needs a display\n" +
        "  --audio-out F    write the run's mixed sound to F, a 16-bit mono WAV, on the game clock (headless too)\n" +
        "  --mute           start muted (M mutes and unmutes; the choice is kept in the settings)\n" +
        "  --help           this text\n" +
        "To quit, close the window or press Ctrl+C (SIGTERM too): the run saves its settings and prints its summary.\n" +
        "Keys: P or Escape pauses and resumes (so does the window losing the focus), M mutes and unmutes,\n" +
        "  F11 or Alt+Enter switches the window to fullscreen and back.\n" +
        "Exit codes: 0 done; 1 a --screenshot or --record write failed during or at the end of the run;\n" +
        "  2 bad option, replay file or content (an unusable output path too), or a --check --play or\n" +
        "  --play-case play not passed; 3 no display (or a replay window too large for the screen);\n" +
        "  4 settings not saved;\n" +
        "  5 --autoplay --levels stuck; 6 replay differs from its recording; 7 data folder in use by another game";

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        // Holds every argument that stood in an option's place, exactly as typed. In the repeat
        // test Add runs before TakesValue so that plain flags are recorded too; CheckReplay and
        // CheckAlone would miss them otherwise. A repeated flag such as "--mute --mute" is
        // accepted.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        // Value moves i as well, so an option's value is never read as an option: for "--frames 10
        // --mute", i goes from 0 to 1 inside the case and the loop then goes on at 2.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A value given twice ("--frames 10 ... --frames 20") is a mistake in a script or an
            // alias; taking either one quietly would run something other than what was meant.
            if (!seen.Add(a) && TakesValue(a))
            {
                error = a + ": given twice; give it once.";
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--window": o.Window = true; break;
                case "--no-vsync": o.NoVSync = true; break;
                case "--check": o.Check = true; break;
                case "--play":
                    // The minimum of 1 keeps 0 free to mean "not given", which App.Run relies on
                    // when it tests Play > 0.
                    if (!Number(args, ref i, a, 1, out var plays, out error)) return null;
                    // Number yields a long; this limit also makes the cast to int below exact.
                    if (plays > 100_000) { error = "--play: " + plays + " is too many (at most 100000)."; return null; }
                    o.Play = (int)plays;
                    break;
                case "--play-case":
                    if (!Value(args, ref i, a, out var playCase, out error)) return null;
                    // Value refuses only a missing value, so an empty or blank argument, as a
                    // script passes for an unset variable in quotes, has to be caught here.
                    if (string.IsNullOrWhiteSpace(playCase))
                    {
                        error = "--play-case: the case name is empty.";
                        return null;
                    }
                    o.PlayCase = playCase;
                    break;
                case "--content":
                    if (!Value(args, ref i, a, out var content, out error)) return null;
                    if (string.IsNullOrWhiteSpace(content))
                    {
                        error = "--content: the folder name is empty.";
                        return null;
                    }
                    o.Content = content;
                    break;
                case "--export-content":
                    if (!Value(args, ref i, a, out var export, out error)) return null;
                    if (string.IsNullOrWhiteSpace(export))
                    {
                        error = "--export-content: the folder name is empty.";
                        return null;
                    }
                    o.ExportContent = export;
                    break;
                case "--gallery":
                    if (!Value(args, ref i, a, out var gallery, out error)) return null;
                    if (string.IsNullOrWhiteSpace(gallery))
                    {
                        error = "--gallery: the folder name is empty.";
                        return null;
                    }
                    o.Gallery = gallery;
                    break;
                case "--write-schema":
                    if (!Value(args, ref i, a, out var schema, out error)) return null;
                    if (string.IsNullOrWhiteSpace(schema))
                    {
                        error = "--write-schema: the folder name is empty.";
                        return null;
                    }
                    o.WriteSchema = schema;
                    break;
                case "--mute": o.Mute = true; break;
                case "--audio-out":
                    if (!Value(args, ref i, a, out var audioOut, out error)) return null;
                    // The path is stored as typed; App.Run checks it, like the --screenshot and
                    // --record paths, before it loads the content.
                    o.AudioOut = audioOut;
                    break;
                case "--scene":
                    if (!Value(args, ref i, a, out var scene, out error)) return null;
                    // An unknown name is not noticed here; App.Run finds it when the catalogue
                    // returns no scene.
                    o.Scene = scene;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, a, out var dir, out error)) return null;
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir: the folder name is empty.";
                        return null;
                    }
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, a, out var shot, out error)) return null;
                    o.Screenshot = shot;
                    break;
                case "--record":
                    if (!Value(args, ref i, a, out var record, out error)) return null;
                    o.Record = record;
                    break;
                case "--replay":
                    if (!Value(args, ref i, a, out var replay, out error)) return null;
                    // Only the path is kept; App.Run reads the file and reports one it cannot use.
                    o.Replay = replay;
                    break;
                case "--frames":
                    // With 0 refused, a Frames of 0 can only mean the option was left out; the
                    // length of the run is then settled by App.
                    if (!Number(args, ref i, a, 1, out var frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--levels":
                    if (!Number(args, ref i, a, 1, out var levels, out error)) return null;
                    // Tested while still a long: 2147483648 is refused here, where the cast would
                    // turn it into a negative count.
                    if (levels > int.MaxValue) { error = "--levels: " + levels + " is too large (at most " + int.MaxValue + ")."; return null; }
                    o.Levels = (int)levels;
                    break;
                case "--reaction":
                    // Here 0 is a real value, no delay, which is why Reaction is nullable while
                    // Frames and Levels use 0 for "not given".
                    if (!Number(args, ref i, a, 0, out var reaction, out error)) return null;
                    if (reaction > MaxReaction) { error = "--reaction: " + reaction + " is too large (at most " + MaxReaction + " milliseconds)."; return null; }
                    o.Reaction = (int)reaction;
                    break;
                case "--seed":
                    // Read with Value and not Number because a seed may be negative; "-5" gets
                    // through since only a leading "--" counts as a missing value.
                    if (!Value(args, ref i, a, out var seedText, out error)) return null;
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        // TryParse fails alike on text and on overflow, so IsWholeNumber tells
                        // them apart: "3000000000" is too large, "-3000000000" too small, and
                        // "1.5" is no whole number.
                        error = IsWholeNumber(seedText, allowSign: true)
                            ? "--seed: " + seedText + " is too " + (seedText.StartsWith('-') ? "small (at least " + int.MinValue : "large (at most " + int.MaxValue) + ")."
                            : "--seed: expected a whole number, got \"" + seedText + "\".";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                default:
                    // A stray word ends here too, as do "--Frames" (names are case-sensitive) and
                    // "--frames=10" (a value must be an argument of its own).
                    error = "Unknown option: " + a;
                    return null;
            }
        }
        if (o.PlayCase != null)
        {
            // One attempt with the built-in player is what a case is.
            if (o.Levels > 0)
            {
                error = "--levels: --play-case plays one attempt; leave --levels out.";
                return null;
            }
            // Set after the test for a typed --levels and before the tests below that demand
            // --autoplay, so a case run passes them, also with --reaction. Neither name is added
            // to the seen set, so later errors name only what was typed.
            o.Autoplay = true;
            o.Levels = 1;
        }
        if (o.Levels > 0 && !o.Autoplay)
        {
            error = "--levels: only meaningful with --autoplay.";
            return null;
        }
        if (o.Play > 0 && !o.Check)
        {
            error = "--play: only meaningful with --check (--check --play N).";
            return null;
        }
        // With --replay this stays silent, so that CheckReplay can give the more fitting answer
        // that a replay takes no --reaction at all.
        if (o.Reaction.HasValue && !o.Autoplay && o.Replay == null)
        {
            error = "--reaction: only meaningful with --autoplay.";
            return null;
        }
        // CheckAlone is asked only when CheckReplay has no objection, so one error at most comes
        // back: "--check --window" is told that --window needs --replay.
        error = CheckReplay(o, seen) ?? CheckAlone(o, seen);
        return error == null ? o : null;
    }

    /// <summary>
    /// Has to name each option whose case in Parse calls Value or Number. One left out could be
    /// given twice, and the later value would replace the earlier without a word.
    /// </summary>
    private static bool TakesValue(string option) =>
        option is "--scene" or "--data-dir" or "--screenshot" or "--record" or "--replay" or "--frames" or "--levels" or "--seed" or "--reaction" or "--audio-out" or "--content" or "--write-schema" or "--export-content" or "--gallery"
            or "--play" or "--play-case";

    /// <summary>--check, --write-schema, --export-content and --gallery play nothing: an option about playing beside them would be silently ignored.</summary>
    private static string? CheckAlone(Options o, HashSet<string> seen)
    {
        // Filled in a fixed order, not the typed one: "--gallery d --check" is answered with
        // "--check: cannot be used with --gallery; give one."
        var alone = new List<string>();
        if (o.Check) alone.Add("--check");
        if (o.WriteSchema != null) alone.Add("--write-schema");
        if (o.ExportContent != null) alone.Add("--export-content");
        if (o.Gallery != null) alone.Add("--gallery");
        if (alone.Count == 0) return null;
        if (alone.Count > 1) return alone[0] + ": cannot be used with " + alone[1] + "; give one.";
        foreach (var option in seen)
        {
            // What may stand beside the mode: its own name, help, --content where content is read,
            // and --play with --check. Anything else is refused by name, so "--check --mute" is
            // told to leave --mute out. A new option is refused here until it is added.
            if (option == alone[0] || option is "--help" or "-h" || option == "--content" && (o.Check || o.Gallery != null) || option == "--play" && o.Check) continue;
            // Just one of the four modes is set by now, so the last branch can only be
            // --export-content.
            var does = o.Check ? "checks the content" : o.WriteSchema != null ? "writes the schema" : o.Gallery != null ? "draws the templates" : "writes the content made in code";
            return alone[0] + ": " + does + " and plays nothing; leave " + option + " out.";
        }
        return null;
    }

    /// <summary>
    /// Expects i at the option's own position. On success i is left on the value, so the loop's
    /// next step reaches the following argument; on failure i is unchanged and the caller must
    /// return, as the value is only a filler.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string name, out string value, out string? error)
    {
        // A following argument that starts with "--" is taken as the next option, so "--record
        // --headless" reports a missing value instead of recording to a file called "--headless".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = name + ": a value is missing.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>A replay takes the scene, seed, player and length from its file; asking for them too is a mistake worth naming.</summary>
    private static string? CheckReplay(Options o, HashSet<string> seen)
    {
        if (o.Replay == null)
        {
            return o.Window ? "--window: only meaningful with --replay (a run without --headless is already in a window)." : null;
        }
        if (o.Window && o.Headless) return "--window: cannot be used with --headless.";
        // Goes by the names typed, since Scene has a default that would look like a request. The
        // first match in this list is the one named; options not listed, such as --data-dir or
        // --mute, may accompany a replay.
        foreach (var taken in new[] { "--scene", "--seed", "--autoplay", "--levels", "--reaction", "--frames", "--record", "--play-case" })
        {
            if (seen.Contains(taken)) return taken + ": a replay runs as it was recorded; leave " + taken + " out with --replay.";
        }
        return null;
    }

    /// <summary>
    /// True for one or more ASCII digits, after one sign if allowed. Length does not matter, so it
    /// also recognises numbers too big for TryParse, which is how callers tell overflow from
    /// nonsense. Empty text and a lone "-" give false.
    /// </summary>
    private static bool IsWholeNumber(string text, bool allowSign)
    {
        var start = allowSign && text.Length > 1 && (text[0] == '-' || text[0] == '+') ? 1 : 0;
        if (start == text.Length) return false;
        for (var i = start; i < text.Length; i++)
        {
            // Compared by range because char.IsDigit also accepts digits of other scripts, which
            // the number parsers refuse.
            if (text[i] < '0' || text[i] > '9') return false;
        }
        return true;
    }

    /// <summary>
    /// Reads the option's value as an unsigned whole number of at least min. Callers apply their
    /// own upper limit before they narrow the result to int.
    /// </summary>
    private static bool Number(IReadOnlyList<string> args, ref int i, string name, long min, out long value, out string? error)
    {
        value = 0;
        if (!Value(args, ref i, name, out var text, out error)) return false;
        // NumberStyles.None allows no sign, spaces or separators, so text made of digits alone can
        // fail only by overflow: "9223372036854775808" is reported as too large.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && IsWholeNumber(text, allowSign: false))
        {
            error = name + ": " + text + " is too large (at most " + long.MaxValue + ").";
            return false;
        }
        // A failed parse leaves value at 0, which the minimum of 1 would catch but the minimum of
        // 0 for --reaction would not; the second test is what refuses "abc" or "-5" there.
        if (value < min || !IsWholeNumber(text, allowSign: false))
        {
            error = name + ": expected a whole number of at least " + min + ", got \"" + text + "\".";
            return false;
        }
        return true;
    }
}
