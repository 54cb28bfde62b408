using System.Globalization;

namespace Tapforge.Desktop;

/// <summary>The command line, parsed. <see cref="Parse"/> reports the first bad option by name.</summary>
public sealed class Options
{
    public string Scene { get; private set; } = "brawler";

    public bool Headless { get; private set; }

    /// <summary>Frames to run; 0 runs until the window closes (or the autoplay levels are done).</summary>
    public long Frames { get; private set; }

    public bool Autoplay { get; private set; }

    /// <summary>With autoplay: stop after this many finished attempts; 0 means no limit.</summary>
    public int Levels { get; private set; }

    public string? DataDir { get; private set; }

    public int? Seed { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Help { get; private set; }

    /// <summary>In a window, frames wait for the display's refresh unless this is set.</summary>
    public bool NoVSync { get; private set; }

    public const string Usage =
        "Usage: Tapforge.Desktop [options]\n" +
        "  --scene NAME     brawler (default), runner, or a prototype scene\n" +
        "  --headless       no window: the frame loop runs on a fixed clock and nothing is drawn\n" +
        "  --frames N       stop after N frames\n" +
        "  --autoplay       a built-in player plays (and reloads after each end)\n" +
        "  --levels N       with --autoplay: stop after N finished attempts\n" +
        "  --data-dir DIR   settings, analytics log, saved PNGs (default: the user's data folder)\n" +
        "  --seed N         seed of the global random generator\n" +
        "  --screenshot F   write the last frame as a PNG\n" +
        "  --no-vsync       in a window, do not wait for the display's refresh between frames\n" +
        "  --help           this text";

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--no-vsync": o.NoVSync = true; break;
                case "--scene":
                    if (!Value(args, ref i, a, out var scene, out error)) return null;
                    o.Scene = scene;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, a, out var dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, a, out var shot, out error)) return null;
                    o.Screenshot = shot;
                    break;
                case "--frames":
                    if (!Number(args, ref i, a, 1, out var frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--levels":
                    if (!Number(args, ref i, a, 1, out var levels, out error)) return null;
                    if (levels > int.MaxValue) { error = "--levels: " + levels + " is too large."; return null; }
                    o.Levels = (int)levels;
                    break;
                case "--seed":
                    if (!Value(args, ref i, a, out var seedText, out error)) return null;
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed: expected a whole number, got \"" + seedText + "\".";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                default:
                    error = "Unknown option: " + a;
                    return null;
            }
        }
        if (o.Levels > 0 && !o.Autoplay)
        {
            error = "--levels: only meaningful with --autoplay.";
            return null;
        }
        return o;
    }

    private static bool Value(IReadOnlyList<string> args, ref int i, string name, out string value, out string? error)
    {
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

    private static bool Number(IReadOnlyList<string> args, ref int i, string name, long min, out long value, out string? error)
    {
        value = 0;
        if (!Value(args, ref i, name, out var text, out error)) return false;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = name + ": expected a whole number of at least " + min + ", got \"" + text + "\".";
            return false;
        }
        return true;
    }
}
