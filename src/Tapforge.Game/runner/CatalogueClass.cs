namespace Tapforge.Game.Runner;

/// <summary>One chunk type of the <see cref="RunnerCatalogue"/>: its name, as the orders give it, and its collections.</summary>
[Serializable]
public sealed class CatalogueClass
{
    public string chunkType = "";

    public CatalogueCollection[] collections = Array.Empty<CatalogueCollection>();
}
