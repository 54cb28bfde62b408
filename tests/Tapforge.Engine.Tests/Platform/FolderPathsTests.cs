/*
 * Checks that FolderPaths.Under turns a name into a path inside a folder, or gives null and a
 * reason when the name leads out. The tests work on real folders, because links can only be judged
 * on disk. The constructor makes a root and a folder beside it, which serves as the forbidden
 * target, and Dispose deletes both.
 */
using Tapforge.Engine.Platform;

namespace Tapforge.Engine.Tests.Platform;

public sealed class FolderPathsTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own tree, so tests cannot meet each other's
    /// links.
    /// </summary>
    private readonly string _base = Path.Combine(Path.GetTempPath(), "tapforge-paths-" + Guid.NewGuid().ToString("N"));

    public FolderPathsTests()
    {
        Directory.CreateDirectory(Path.Combine(_base, "root", "inner"));
        Directory.CreateDirectory(Path.Combine(_base, "beside"));
    }

    private string Root => Path.Combine(_base, "root");

    public void Dispose() => Directory.Delete(_base, recursive: true);

    [Theory]
    [InlineData("", "")]
    [InlineData("a/b.txt", "a/b.txt")]
    [InlineData("./inner/", "inner")]
    [InlineData("a\\b", "a\\b")] // a backslash is part of a Linux name
    public void Under_PlainRelativeName_IsThePathInsideAsNamed(string name, string expected)
    {
        // The result has no trailing separator, even for "./inner/", so the expected path is
        // trimmed in the same way.
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.Combine(Root, expected)), FolderPaths.Under(Root, name, "the folder", out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("..", "climbs out")]
    [InlineData("inner/../../beside", "climbs out")]
    [InlineData("..\\beside", "climbs out")]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("a\0b", "NUL")]
    public void Under_NameThatCouldLeave_IsRefusedSayingWhy(string name, string says)
    {
        // The backslash form of ".." is refused as well, although a plain backslash was accepted
        // above as part of a name.
        Assert.Null(FolderPaths.Under(Root, name, "the folder", out var problem));
        Assert.Contains(says, problem);
    }

    // Links are made inside the root, relative unless "{abs}" (the folder beside the root).
    [Theory]
    [InlineData("../beside", "x", false)]
    [InlineData("{abs}", "x", false)]
    [InlineData("inner", "x", true)]
    [InlineData("../root/inner", "x", true)]
    public void Under_ThroughALink_OnlyALinkStayingInsideIsFollowed(string target, string below, bool inside)
    {
        if (OperatingSystem.IsWindows()) return;
        // A relative target is resolved from the folder that holds the link, so "../beside" means
        // the folder next to the root. "{abs}" is filled in here because attribute arguments must
        // be constants.
        Directory.CreateSymbolicLink(Path.Combine(Root, "link"), target.Replace("{abs}", Path.Combine(_base, "beside"), StringComparison.Ordinal));

        var path = FolderPaths.Under(Root, "link/" + below, "the folder", out var problem);

        if (inside)
        {
            // The path keeps the link's own name and is not rewritten to its target. The file x
            // does not exist, so the last part need not be there.
            Assert.Equal(Path.Combine(Root, "link", below), path);
            Assert.Null(problem);
        }
        else
        {
            Assert.Null(path);
            Assert.Contains("leads out of the folder", problem);
        }
    }

    [Fact]
    public void Under_FolderThatIsItselfALink_KeepsWhatIsInsideIt()
    {
        if (OperatingSystem.IsWindows()) return;
        var alias = Path.Combine(_base, "alias");
        Directory.CreateSymbolicLink(alias, Root);

        // The root has to be resolved too: a real path for inner compared with the unresolved
        // alias would seem to lie outside.
        Assert.Equal(Path.Combine(alias, "inner"), FolderPaths.Under(alias, "inner", "the folder", out _));
    }

    [Fact]
    public void Under_LoopOfLinks_IsRefused()
    {
        if (OperatingSystem.IsWindows()) return;
        // Making a link does not require its target to exist, so a can point to b before b is
        // there.
        Directory.CreateSymbolicLink(Path.Combine(Root, "a"), "b");
        Directory.CreateSymbolicLink(Path.Combine(Root, "b"), "a");

        Assert.Null(FolderPaths.Under(Root, "a/x", "the folder", out var problem));
        Assert.Contains("loop", problem);
    }
}
