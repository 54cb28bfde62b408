using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Content;

/// <summary>A fresh type registry with the test components and the engine's own, and a folder to write files into.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tapforge-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Types = new ContentTypes();
        Types.RegisterComponents(typeof(Component).Assembly);
        Types.RegisterComponent<Spinner>();
        Types.RegisterComponent<Holder>();
        Resources = ContentResources.WithEngineDefaults();
    }

    public string Root { get; }

    public ContentTypes Types { get; }

    public ContentResources Resources { get; }

    /// <summary>Writes <paramref name="text"/> at <paramref name="path"/> under <see cref="Root"/> (or under <paramref name="root"/>).</summary>
    public string Write(string path, string text, string? root = null)
    {
        var full = Path.Combine(root ?? Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public ContentSet Load(params string[] overlays)
    {
        var roots = new List<ContentRoot> { new(Root, "base") };
        foreach (var o in overlays) roots.Add(new ContentRoot(o, "mine"));
        return new ContentLoader(Types, Resources).Load(roots);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A watcher's handle may still be closing; the temp folder is cleaned later.
        }
    }
}
