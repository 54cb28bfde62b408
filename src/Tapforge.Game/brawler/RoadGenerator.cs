using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Lays the road out when the level wakes: chunks of blocks one after another along +z, a few
/// blocks of each switched off at random, and a boss chunk at the end when asked. Keeps the
/// roster of the enemies still to beat and decides when the level is won.
/// </summary>
public sealed class RoadGenerator : Singleton<RoadGenerator>
{
    /// <summary>One entry of the chunk table.</summary>
    [Serializable]
    public sealed class BlockChunkD
    {
        public BlockChunk? blockChunkTemplate;
        public int minDistance = 4;
        public int maxDistance = 7;
        public int maxRemovedBlock = 3;
    }

    public BlockChunkD[]? blockChunkD;
    public BlockChunk? boss;
    public List<BlockChunk> blockChunks = new();
    public int minChunksCount = 2;
    public int maxChunksCount = 5;
    public int initialDistance = 4;

    /// <summary>Gap from the last regular chunk to the boss chunk, along z.</summary>
    public float bossDistance = 8f;
    public float currentChunkZPos;
    public StickmanEnemy? _boss;
    public List<StickmanEnemy> enemies = new();

    public bool IsBoss { get; set; }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate has just destroyed itself and builds nothing.
        if (!ReferenceEquals(instance, this)) return;
        BuildRoad();
    }

    private void BuildRoad()
    {
        var table = blockChunkD;
        if (table == null || table.Length == 0)
        {
            Log.Error("RoadGenerator " + Name + ": the chunk table is empty; no road is built.");
            return;
        }
        var count = GlobalRandom.Range(minChunksCount, maxChunksCount + 1);
        var o = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var entry = table[i % table.Length];
            if (entry == null)
            {
                Log.Error("RoadGenerator " + Name + ": chunk table entry " + (i % table.Length) + " is empty; chunk " + i + " left out.");
                continue;
            }
            var gap = GlobalRandom.Range(entry.minDistance, entry.maxDistance + 1);
            var position = i == 0
                ? new Vector3(o.X, o.Y, o.Z + initialDistance)
                : new Vector3(o.X, o.Y, o.Z + currentChunkZPos + gap);
            if (entry.blockChunkTemplate == null)
            {
                Log.Error("RoadGenerator " + Name + ": chunk table entry " + (i % table.Length) + " has no template; chunk " + i + " left out.");
                continue;
            }
            var chunk = Place(entry.blockChunkTemplate, position);
            RemoveBlocks(chunk, entry.maxRemovedBlock);
            chunk.Setup();
            enemies.AddRange(chunk.enemies);
        }
    }

    /// <summary>Places the boss chunk <see cref="bossDistance"/> after the last chunk; its first enemy is the boss.</summary>
    public BlockChunk? AddBoss()
    {
        if (boss == null)
        {
            Log.Error("RoadGenerator " + Name + ": a boss is needed but no boss chunk is set.");
            return null;
        }
        var o = Transform.Position;
        var chunk = Place(boss, new Vector3(o.X, o.Y, o.Z + currentChunkZPos + bossDistance));
        chunk.Setup();
        if (chunk.enemies.Count == 0)
        {
            // Without a boss to beat the level is won by the regular enemies alone.
            Log.Error("RoadGenerator " + Name + ": the boss chunk has no enemy; the level is played without a boss.");
            return chunk;
        }
        _boss = chunk.enemies[0];
        IsBoss = true;
        return chunk;
    }

    public void RemoveEnemy(StickmanEnemy enemy)
    {
        enemies.Remove(enemy);
        CheckForWin(enemy);
    }

    public void CheckForWin(StickmanEnemy enemy)
    {
        var won = IsBoss ? ReferenceEquals(enemy, _boss) : enemies.Count == 0;
        if (!won) return;
        var level = LevelManager.inst;
        if (level != null) level.OnLevelFinished();
        else Log.Error("RoadGenerator " + Name + ": the level is won but there is no LevelManager to tell.");
    }

    private BlockChunk Place(BlockChunk template, Vector3 position)
    {
        var chunk = SceneObject.World.Instantiate(template, position, Quaternion.Identity, Transform);
        blockChunks.Add(chunk);
        currentChunkZPos = chunk.Transform.Position.Z;
        return chunk;
    }

    /// <summary>Switches off 1 to <paramref name="maxRemovedBlock"/> distinct children of the chunk.</summary>
    private void RemoveBlocks(BlockChunk chunk, int maxRemovedBlock)
    {
        var n = GlobalRandom.Range(1, maxRemovedBlock + 1);
        var removed = new List<int>(n > 0 ? n : 0);
        var children = chunk.Transform.ChildCount;
        for (var j = 0; j < n; j++)
        {
            var k = MyTools.RandomIntExcept(0, children, removed, false, true);
            if (k < 0)
            {
                // The table asks for more removals than the chunk has blocks; every block is already off.
                Log.Error("RoadGenerator " + Name + ": chunk " + chunk.Name + " has no block left to switch off (maxRemovedBlock " + maxRemovedBlock + ", " + children + " children).");
                continue;
            }
            chunk.Transform.GetChild(k).SceneObject.SetActive(false);
        }
    }
}
