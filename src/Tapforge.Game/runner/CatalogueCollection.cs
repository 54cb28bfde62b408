using Tapforge.Engine.Content;

namespace Tapforge.Game.Runner;

/// <summary>
/// A named collection of chunk templates of one type ("bundle/asset"); its tag keys the stored
/// rotation through it, so renaming a collection starts its rotation again.
/// </summary>
[Serializable]
public sealed class CatalogueCollection
{
    public string tag = "";

    [TemplateName]
    public string[] chunks = Array.Empty<string>();
}
