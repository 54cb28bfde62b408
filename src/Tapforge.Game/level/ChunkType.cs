namespace Tapforge.Game.Level;

/// <summary>The name of a chunk type ("Mobs", "Obs", "Road", "Enemy", "Mixed"), as the orders and chunks carry it.</summary>
[Serializable]
public sealed class ChunkType
{
    public string chunkType;

    public ChunkType(string chunkType) => this.chunkType = chunkType;

    /// <summary>The type names the scene's builder offers ("Start", its classes, "End").</summary>
    public string[]? ChunkTypes => ChunkManager.instance?.ChunkTypes;

    public override string ToString() => chunkType;
}
