using System.Text.RegularExpressions;

namespace Tapforge.Game.Tests;

/// <summary>
/// The game project's folders and who may import whom, read from the sources' using lines (and
/// any fully qualified name). A mode folder holds a mode or prototype scenes; it imports no other
/// mode's folder: what two modes use lives in a shared folder. A shared folder imports no mode,
/// except the scene catalogue, which names every scene's setup.
/// </summary>
public sealed partial class FolderImportTests
{
    private static readonly string[] ModeFolders = { "brawler", "runner", "prototypes", "waterbending" };

    private static readonly string[] SharedFolders =
        { "characters", "content", "flow", "level", "paint", "publisher", "scenes", "sound", "spatial", "texjobs", "toolkit" };

    /// <summary>
    /// Mode-to-mode imports that are the point of the importer: the prototype scenes show the
    /// runner's formations, simple player and hand pointer.
    /// </summary>
    private static readonly (string From, string To)[] Allowed = { ("prototypes", "runner") };

    private const string Catalogue = "scenes/SceneCatalog.cs";

    [Fact]
    public void Folders_GameProject_EachIsAModeOrShared()
    {
        var root = GameSourceRoot();
        var unknown = Directory.GetDirectories(root)
            .Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj") && !ModeFolders.Contains(d) && !SharedFolders.Contains(d))
            .ToList();

        Assert.True(unknown.Count == 0, "Folders neither mode nor shared (add them to this test's tables): " + string.Join(", ", unknown));
    }

    [Fact]
    public void Imports_ModeFolder_NameNoOtherMode()
    {
        var offences = Offences(from => ModeFolders.Contains(from.Folder),
            (from, to) => to != from.Folder && ModeFolders.Contains(to) && !Allowed.Contains((from.Folder, to)));

        Assert.True(offences.Count == 0, "A mode imports another mode's folder:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void Imports_SharedFolder_NameNoMode()
    {
        var offences = Offences(from => SharedFolders.Contains(from.Folder) && from.Path != Catalogue,
            (_, to) => ModeFolders.Contains(to));

        Assert.True(offences.Count == 0, "A shared folder imports a mode's folder:\n" + string.Join("\n", offences));
    }

    [Theory]
    [InlineData("using Tapforge.Game.Brawler;", "brawler")]
    [InlineData("global using Tapforge.Game.Runner;", "runner")]
    [InlineData("using static Tapforge.Game.Brawler.FighterParts;", "brawler")]
    [InlineData("using B = Tapforge.Game.Brawler.StickmanRig.Bones;", "brawler")]
    [InlineData("    var p = Tapforge.Game.Runner.Player.player;", "runner")]
    [InlineData("using Tapforge.Game.Characters;", "characters")]
    [InlineData("using Tapforge.Engine.Scene;", "")]
    [InlineData("// Tapforge.Game.Brawler has the blocks", "")]
    [InlineData("/// <summary>Like Tapforge.Game.Brawler.Block.</summary>", "")]
    [InlineData("namespace Tapforge.Game.Brawler;", "")]
    public void Imported_SourceLine_NamesTheFolder(string line, string expected)
    {
        Assert.Equal(expected, string.Join(",", Imported(line)));
    }

    private static List<string> Offences(Func<(string Folder, string Path), bool> importer, Func<(string Folder, string Path), string, bool> forbidden)
    {
        var root = GameSourceRoot();
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            var folder = path.Split('/')[0];
            if (folder is "bin" or "obj" || folder == path) continue;
            var from = (folder, path);
            if (!importer(from)) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (var to in Imported(lines[i]))
                {
                    if (forbidden(from, to)) offences.Add(path + ":" + (i + 1) + ": " + lines[i].Trim());
                }
            }
        }
        return offences;
    }

    /// <summary>The game folders a line of source names, by the namespaces it imports or spells out.</summary>
    private static IEnumerable<string> Imported(string line)
    {
        var code = line.TrimStart();
        if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith("namespace ", StringComparison.Ordinal)) yield break;
        var comment = code.IndexOf("//", StringComparison.Ordinal);
        if (comment >= 0) code = code[..comment];
        foreach (Match m in GameNamespace().Matches(code)) yield return m.Groups[1].Value.ToLowerInvariant();
    }

    [GeneratedRegex(@"\bTapforge\.Game\.(\w+)")]
    private static partial Regex GameNamespace();

    private static string GameSourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Tapforge.Game");
            if (File.Exists(Path.Combine(dir.FullName, "Tapforge.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("No src/Tapforge.Game above " + AppContext.BaseDirectory + ": run the tests from a checkout.");
    }
}
