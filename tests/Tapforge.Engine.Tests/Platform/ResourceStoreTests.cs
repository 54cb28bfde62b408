/*
 * Checks how ResourceStore finds texts and templates by name: registered entries, overlay folders
 * and the resource folder. The store is static, so the constructor clears it and points Root at a
 * temporary folder, and Dispose undoes this before deleting the files. A file named secret.txt
 * lies just outside Root as the target for names and links that try to leave. Failed lookups give
 * null, with an error for a refused name and a warning for a missing one.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class ResourceStoreTests : EngineTestBase
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "tapforge-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken before the constructor body changes Root, so Dispose can put it back.
    /// </summary>
    private readonly string _originalRoot = ResourceStore.Root;

    public ResourceStoreTests()
    {
        ResourceStore.Clear();
        ResourceStore.Root = Path.Combine(_base, "resources");
        // CreateDirectory makes the missing parents too, so this one call also creates Root
        // itself, which the next lines write into.
        Directory.CreateDirectory(Path.Combine(ResourceStore.Root, "VelkSDK"));
        File.WriteAllText(Path.Combine(ResourceStore.Root, "names.txt"), "Ann\nBob\n");
        File.WriteAllText(Path.Combine(ResourceStore.Root, "VelkSDK", "VelkSDKConfig.txt"), "{}");
        File.WriteAllText(Path.Combine(_base, "secret.txt"), "outside");
    }

    public override void Dispose()
    {
        ResourceStore.Clear();
        ResourceStore.Root = _originalRoot;
        Directory.Delete(_base, recursive: true);
        base.Dispose();
    }

    [Theory]
    [InlineData("names", "Ann\nBob\n")]
    [InlineData("VelkSDK/VelkSDKConfig", "{}")]
    public void LoadText_FileUnderTheResourceFolder_IsRead(string name, string expected)
    {
        // Names are given without an extension, and a slash leads into subfolders.
        Assert.Equal(expected, ResourceStore.LoadText(name));
    }

    [Fact]
    public void LoadText_RegisteredText_WinsOverTheFile()
    {
        ResourceStore.RegisterText("names", "Cy");
        Assert.Equal("Cy", ResourceStore.LoadText("names"));
        // Clear drops the registered text but does not touch the disk, so the same name falls back
        // to the file.
        ResourceStore.Clear();
        Assert.Equal("Ann\nBob\n", ResourceStore.LoadText("names"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("VelkSDK/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("names\0")]
    public void LoadText_NameLeavingTheFolder_IsRefused(string name)
    {
        using var log = new LogCapture();
        Assert.Null(ResourceStore.LoadText(name));
        // With .txt added, "../secret" would name a file that exists, so null alone could hide a
        // wrong path; the error shows that the name itself was refused.
        Assert.True(log.Has(LogLevel.Error, "refused"));
    }

    [Theory]
    [InlineData("../secret.txt", null)]
    [InlineData("names.txt", "Ann\nBob\n")]
    public void LoadText_FileThatIsALink_IsReadOnlyWhenItStaysInTheFolder(string target, string? expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The target is relative to the link's own folder, so "../secret.txt" reaches the file
        // beside Root and "names.txt" stays within it.
        File.CreateSymbolicLink(Path.Combine(ResourceStore.Root, "alias.txt"), target);
        using var log = new LogCapture();

        Assert.Equal(expected, ResourceStore.LoadText("alias"));
        // Checks both directions: the error must appear when the link leaves the folder and must
        // be absent when it stays.
        Assert.Equal(expected == null, log.Has(LogLevel.Error, "leads out of the resource folder"));
    }

    [Fact]
    public void LoadText_Missing_IsNullWithAWarning()
    {
        using var log = new LogCapture();
        Assert.Null(ResourceStore.LoadText("nothing"));
        Assert.True(log.Has(LogLevel.Warning, "\"nothing\" not found"));
    }

    [Fact]
    public void LoadTemplate_Registered_GivesTheTemplate_UnknownGivesNull()
    {
        // This local hides the world inherited from the test base, so the copy below is made in a
        // world of its own.
        var world = new World();
        var template = SceneObject.CreateTemplate("Coin");
        ResourceStore.RegisterTemplate("Coin", template);

        Assert.Same(template, ResourceStore.LoadTemplate("Coin"));
        Assert.Null(ResourceStore.LoadTemplate("Gem"));
        var copy = world.Instantiate(ResourceStore.LoadTemplate("Coin")!);
        // The store hands out the template itself, so callers instantiate it; the copy must not
        // carry the template mark along.
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void LoadText_OverlayFolder_IsReadFirst_AndAJsonFileServesTheName()
    {
        var mine = Path.Combine(_base, "mine");
        Directory.CreateDirectory(Path.Combine(mine, "VelkSDK"));
        // Root holds a .txt with "{}" under the same name, so the result tells which folder was
        // searched first.
        File.WriteAllText(Path.Combine(mine, "VelkSDK", "VelkSDKConfig.json"), "{ \"Name\": \"mine\" }");
        File.WriteAllText(Path.Combine(ResourceStore.Root, "only.json"), "[]");
        ResourceStore.Overlays = new[] { mine };
        try
        {
            Assert.Equal("{ \"Name\": \"mine\" }", ResourceStore.LoadText("VelkSDK/VelkSDKConfig"));
            // The overlay has no such file, so the search goes on to Root.
            Assert.Equal("Ann\nBob\n", ResourceStore.LoadText("names"));
            Assert.Equal("[]", ResourceStore.LoadText("only"));
        }
        finally
        {
            // Dispose does not set Overlays itself, so the list is emptied here even when an
            // assert fails; it names a folder that is about to be deleted.
            ResourceStore.Overlays = Array.Empty<string>();
        }
    }
}
