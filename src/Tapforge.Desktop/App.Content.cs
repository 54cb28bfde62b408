using System.Globalization;
using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Scenes;

namespace Tapforge.Desktop;

// The content files: checked before anything runs, put to use after the resets, and watched in a window.
public static partial class App
{
    /// <summary>--content must name a folder that exists: a typo would otherwise run the built-in content unnoticed.</summary>
    private static bool CheckContentFolder(Options options, TextWriter stderr)
    {
        if (options.Content == null || Directory.Exists(options.Content)) return true;
        stderr.WriteLine("--content: there is no folder \"" + options.Content + "\"" + (File.Exists(options.Content) ? " (it is a file)" : "") + ".");
        return false;
    }

    /// <summary>--check: every content file read and checked; the errors listed, or one line saying all is well.</summary>
    private static int Check(Options options, TextWriter stdout, TextWriter stderr) => Check(options, stdout, stderr, out _);

    /// <summary>As <see cref="Check(Options, TextWriter, TextWriter)"/>, giving the set read when it is good.</summary>
    private static int Check(Options options, TextWriter stdout, TextWriter stderr, out ContentSet? good)
    {
        good = null;
        if (!CheckContentFolder(options, stderr)) return ExitCodes.BadCommandLine;
        var set = GameContent.Load(options.Content);
        if (!set.IsValid)
        {
            ListErrors(set, stderr);
            return ExitCodes.BadCommandLine;
        }
        stdout.WriteLine("content: no errors; " + Described(set) + ".");
        good = set;
        return ExitCodes.Ok;
    }

    /// <summary>--write-schema: the schema of the content files as the code registers them.</summary>
    private static int WriteSchema(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var written = ContentSchema.Write(GameContent.Types, folder);
            stdout.WriteLine("Wrote " + written.Count + " schema files into \"" + folder + "\".");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("--write-schema: cannot write into \"" + folder + "\": " + e.Message);
            return ExitCodes.BadCommandLine;
        }
    }

    /// <summary>
    /// --export-content: every scene built in a scratch data folder, its code-built templates written
    /// into DIR/SCENE/ as content files, and each gap listed (what a file cannot hold yet).
    /// </summary>
    private static int ExportContent(string folder, TextWriter stdout, TextWriter stderr)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "tapforge-export-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var previousData = AppInfo.DataPath;
        AppInfo.DataPath = scratch;
        try
        {
            foreach (var scene in SceneCatalog.Names.OrderBy(n => n, StringComparer.Ordinal).ToList())
            {
                var (files, gaps, _, templates) = CodeTemplates.Write(scene, scratch);
                foreach (var file in files)
                {
                    var path = Path.Combine(folder, scene, file.Path);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(path, file.Text);
                }
                stdout.WriteLine(scene + ": " + templates.Count + " templates, " + files.Count + " files, " + gaps.Count + " gaps");
                foreach (var gap in gaps) stdout.WriteLine("  " + gap);
            }
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("--export-content: cannot write into \"" + folder + "\": " + e.Message);
            return ExitCodes.BadCommandLine;
        }
        finally
        {
            Engine.Storage.SettingsStore.Close();
            GameStatics.ResetAll();
            AppInfo.DataPath = previousData;
            DeleteQuietly(scratch);
        }
    }

    /// <summary>The content a run plays with, or null once every error is listed (the run then does not start).</summary>
    private static ContentSet? LoadContent(Options options, TextWriter stderr)
    {
        if (!CheckContentFolder(options, stderr)) return null;
        var set = GameContent.Load(options.Content);
        if (set.IsValid) return set;
        ListErrors(set, stderr);
        stderr.WriteLine("Nothing ran: fix the content (--check lists the errors without starting the game).");
        return null;
    }

    private static void ListErrors(ContentSet set, TextWriter stderr)
    {
        foreach (var e in set.Errors) stderr.WriteLine(e);
        stderr.WriteLine("content: " + set.Errors.Count + " error" + (set.Errors.Count == 1 ? "" : "s") + "; " + Described(set) + ".");
    }

    private static string Described(ContentSet set) =>
        "read " + set.Files.Count + " file" + (set.Files.Count == 1 ? "" : "s") + " (" + set.TemplateNames.Count + " templates, " + set.LooksNames.Count + " looks) in "
        + set.LoadTime.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>After the resets: the asset-bundle system reads the set's templates, the resources read the maker's folder first.</summary>
    private static void UseContent(Options options, ContentSet set)
    {
        AssetBundleSystem.UseContent(set);
        ResourceStore.Overlays = options.Content != null ? new[] { Path.Combine(Path.GetFullPath(options.Content), "resources") } : Array.Empty<string>();
    }

    /// <summary>
    /// A window played by a person watches the content folders and reloads a saved file live. Not a
    /// recording or a replay: those must play exactly what was recorded.
    /// </summary>
    private static ContentWatcher? Watch(World world, Options options, bool replaying, ContentSet set)
    {
        if (replaying || options.Record != null) return null;
        var watcher = new ContentWatcher(GameContent.Loader(), GameContent.Roots(options.Content));
        world.AddSystem(new LiveContent(watcher, set));
        return watcher;
    }
}
