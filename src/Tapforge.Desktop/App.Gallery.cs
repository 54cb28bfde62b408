using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Content;
using Tapforge.Game.Scenes;

namespace Tapforge.Desktop;

// --gallery: every template of the content drawn into contact sheets by the window backend.
public static partial class App
{
    /// <summary>
    /// Checks the content (built-in and --content) as a run does, then hands every template to the
    /// backend's <paramref name="galleryRunner"/> to draw into <c>options.Gallery</c>. The pieces
    /// run for a moment while they are drawn, in a scratch data folder, so nothing stored changes.
    /// </summary>
    private static int Gallery(Options options, TextWriter stdout, TextWriter stderr, Func<ContentSet, string, TextWriter, TextWriter, int>? galleryRunner)
    {
        var folder = options.Gallery!;
        if (!CheckContentFolder(options, stderr)) return ExitCodes.BadCommandLine;
        if (File.Exists(folder))
        {
            stderr.WriteLine("--gallery: \"" + folder + "\" is a file; name a folder for the contact sheets.");
            return ExitCodes.BadCommandLine;
        }
        var set = GameContent.Load(options.Content);
        if (!set.IsValid)
        {
            ListErrors(set, stderr);
            stderr.WriteLine("Nothing drawn: fix the content first.");
            return ExitCodes.BadCommandLine;
        }
        if (galleryRunner == null)
        {
            stderr.WriteLine("No window backend is available: --gallery draws with the window's renderer.");
            return ExitCodes.NoDisplay;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "tapforge-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var previousData = AppInfo.DataPath;
        try
        {
            SettingsStore.Close();
            GameStatics.ResetAll();
            UseContent(options, set);
            AppInfo.DataPath = scratch;
            SettingsStore.Open(scratch);
            return galleryRunner(set, folder, stdout, stderr);
        }
        finally
        {
            SettingsStore.Close();
            GameStatics.ResetAll();
            AppInfo.DataPath = previousData;
            DeleteQuietly(scratch);
        }
    }
}
