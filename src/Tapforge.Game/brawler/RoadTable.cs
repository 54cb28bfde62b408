namespace Tapforge.Game.Brawler;

/// <summary>
/// The brawler's road, as a maker tunes it: how many chunks it has and how far apart, the chunk
/// table the road generator takes them from, and the boss chunk. Read from the resource
/// <see cref="ResourcePath"/> (assets/resources/brawler/Road.json) and given to the level's
/// <see cref="RoadGenerator"/>; the names are the generator's own.
/// </summary>
[Serializable]
public sealed class RoadTable
{
    public const string ResourcePath = "brawler/Road";

    public int minChunksCount = 2;
    public int maxChunksCount = 5;
    public int initialDistance = 4;

    /// <summary>Gap from the last regular chunk to the boss chunk, along z.</summary>
    public float bossDistance = 8f;

    /// <summary>The chunk table, used in order and repeated.</summary>
    public RoadGenerator.BlockChunkD[]? blockChunkD;

    public BlockChunk? boss;

    public void ApplyTo(RoadGenerator road)
    {
        road.minChunksCount = minChunksCount;
        road.maxChunksCount = maxChunksCount;
        road.initialDistance = initialDistance;
        road.bossDistance = bossDistance;
        road.blockChunkD = blockChunkD;
        road.boss = boss;
    }
}
