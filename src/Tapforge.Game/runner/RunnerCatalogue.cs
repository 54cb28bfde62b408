using Tapforge.Engine.Content;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// What the runner's chunk builder works from, the record at "runner/Catalogue"
/// (assets/resources/runner/Catalogue.json): the start and end chunks, the orders a level follows
/// (lists of chunk types, rotated from level to level), and for each chunk type its collections of
/// templates, named "bundle/asset". A chunk a maker adds is one template file and one entry here.
/// </summary>
[Serializable]
public sealed class RunnerCatalogue
{
    public const string ResourcePath = "runner/Catalogue";

    [TemplateName]
    public string startChunk = "runner/Start";

    [TemplateName]
    public string endChunk = "runner/End";

    public ChunkManager.ChunksOrder[] orders = ChunkManager.DefaultOrders();

    public CatalogueClass[] classes = Array.Empty<CatalogueClass>();

    /// <summary>Fresh chunk classes for one level (their request counters and save guards are per level).</summary>
    public List<ChunkManager.ChunkClass> ChunkClasses()
    {
        var list = new List<ChunkManager.ChunkClass>(classes.Length);
        foreach (var c in classes)
        {
            var collections = c.collections ?? Array.Empty<CatalogueCollection>();
            var made = new ChunkManager.ChunkClass.ChunksCollection[collections.Length];
            for (var i = 0; i < collections.Length; i++)
            {
                var chunks = collections[i].chunks ?? Array.Empty<string>();
                var refs = new AssetReference[chunks.Length];
                for (var k = 0; k < chunks.Length; k++) refs[k] = Reference(chunks[k]);
                made[i] = new ChunkManager.ChunkClass.ChunksCollection(collections[i].tag, refs);
            }
            list.Add(new ChunkManager.ChunkClass(c.chunkType, made));
        }
        return list;
    }

    /// <summary>"bundle/asset" as the builder's asset reference.</summary>
    public static AssetReference Reference(string name)
    {
        var slash = name.IndexOf('/');
        return slash < 0 ? new AssetReference("", name) : new AssetReference(name[..slash], name[(slash + 1)..]);
    }
}
