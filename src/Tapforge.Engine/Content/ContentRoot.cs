namespace Tapforge.Engine.Content;

/// <summary>
/// A folder of content: "bundles/BUNDLE/ASSET.json" templates, "looks/*.json" materials and colours,
/// "resources/..." records and texts. <see cref="Display"/> is how its files are named in messages
/// (the folder as the maker typed it, so the path can be opened as shown).
/// </summary>
public sealed record ContentRoot(string Folder, string Display)
{
    public ContentRoot(string folder) : this(folder, folder)
    {
    }
}
