using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Brawler;

/// <summary>The root of a chunk of blocks placed as one piece; lists the blocks left switched on and their enemies.</summary>
public sealed class BlockChunk : Component
{
    public List<Block> blocks = new();
    public List<StickmanEnemy> enemies = new();

    /// <summary>Lists the switched-on direct children, in child order. Called once per chunk, after blocks were switched off.</summary>
    public void Setup()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var block = child.GetComponent<Block>();
            if (block == null)
            {
                Log.Error("BlockChunk " + Name + ": child " + child.Name + " has no Block; left out.");
                continue;
            }
            blocks.Add(block);
            if (block.enemy != null) enemies.Add(block.enemy);
            else Log.Error("BlockChunk " + Name + ": block " + child.Name + " has no enemy; it brings none.");
        }
    }

    public List<Block> GetBlocks() => blocks;

    public List<StickmanEnemy> GetEnemies() => enemies;
}
