using System.Globalization;
using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Brawler;

/// <summary>
/// The brawler's cases for <c>--check --play</c>: each road table the content holds (the level
/// plays the one at <see cref="RoadTable.ResourcePath"/>), passed when the built-in player wins the
/// level it builds. A failure says where the stickman was stopped: the chunk (its place on the road
/// and its template) and the powers of the fight it lost, or that it fell, or where it stood when
/// the attempt did not end.
/// </summary>
internal sealed class BrawlerPlayCheck : IPlayCheck
{
    public string Scene => "brawler";

    /// <summary>A level takes 1500 to 3500 frames; ten times the longest is stuck.</summary>
    public long FrameLimit => 36_000;

    public IReadOnlyList<string> Cases(ContentSet content) =>
        content.RecordPaths.Contains(RoadTable.ResourcePath, StringComparer.Ordinal) ? new[] { RoadTable.ResourcePath } : Array.Empty<string>();

    public string? Select(string name, ContentSet content)
    {
        var cases = Cases(content);
        if (cases.Contains(name, StringComparer.Ordinal)) return null;
        return "the brawler has no road table \"" + name + "\"" + (cases.Count == 0 ? " (its content holds none)" : " (it has: " + string.Join(", ", cases) + ")");
    }

    public string? Failure(World world)
    {
        if (RunStats.Wins > 0) return null;
        var road = RoadGenerator.isInstanceAlive ? RoadGenerator.instance : null;
        var player = PowerManager.isInstanceAlive ? PowerManager.instance.player : null;
        if (RunStats.Losses == 0) return "the attempt did not end: the stickman is still " + Where(road, player);
        if (player != null && player.Transform.Position.Y < player.fallDeathHeight) return "lost: the stickman fell off the road " + Where(road, player);
        var fight = LostFight(road);
        if (fight != null)
        {
            var (chunk, index, block) = fight.Value;
            return "lost: beaten on block " + (index + 1).ToString(CultureInfo.InvariantCulture) + " of " + Chunk(road!, chunk)
                   + ", power " + (player?.power ?? 0).ToString(CultureInfo.InvariantCulture) + " against the enemy's " + block.enemy!.power.ToString(CultureInfo.InvariantCulture);
        }
        return "lost " + Where(road, player);
    }

    /// <summary>The chunk and block where an enemy won: a block taken over while its enemy stands.</summary>
    private static (BlockChunk Chunk, int Index, Block Block)? LostFight(RoadGenerator? road)
    {
        if (road == null) return null;
        foreach (var chunk in road.blockChunks)
        {
            if (chunk == null || chunk.IsDestroyed) continue;
            for (var i = 0; i < chunk.blocks.Count; i++)
            {
                var b = chunk.blocks[i];
                if (b != null && b.seized && b.enemy != null && !b.enemy.die) return (chunk, i, b);
            }
        }
        return null;
    }

    private static string Where(RoadGenerator? road, StickmanPlayer? player)
    {
        if (road == null || player == null) return "in a level with no road or no player";
        var standing = player.controller?.currentStandedBlock;
        if (standing == null) return "on the start block, before " + Describe(road);
        foreach (var chunk in road.blockChunks)
        {
            if (chunk != null && chunk.blocks.Contains(standing)) return "on " + Chunk(road, chunk);
        }
        return "on a block of no chunk";
    }

    private static string Describe(RoadGenerator road) => road.blockChunks.Count == 0 ? "an empty road" : Chunk(road, road.blockChunks[0]);

    /// <summary>"chunk 2 of 4 (ChunkZigzag5)", or "the boss chunk (BossChunk)".</summary>
    private static string Chunk(RoadGenerator road, BlockChunk chunk)
    {
        var regular = road.IsBoss ? road.blockChunks.Count - 1 : road.blockChunks.Count;
        var i = road.blockChunks.IndexOf(chunk);
        return i >= regular
            ? "the boss chunk (" + chunk.Name + ")"
            : "chunk " + (i + 1).ToString(CultureInfo.InvariantCulture) + " of " + regular.ToString(CultureInfo.InvariantCulture) + " (" + chunk.Name + ")";
    }
}
