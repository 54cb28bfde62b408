using Tapforge.Engine.Core;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Gives the player its starting power and every enemy its power, once, when the level starts,
/// so that the road can be cleared in order; asks for a boss when the enemies hold more than
/// <see cref="bossThreshold"/>.
/// </summary>
public sealed class PowerManager : Singleton<PowerManager>
{
    public RoadGenerator? roadGenerator;
    public int minPlayerInitialPower = 4;
    public int maxPlayerInitialPower = 12;
    public int minEnemyPower = 3;

    /// <summary>Per level: the bonus on top of the base starting power is below level × this (truncated).</summary>
    public double levelBonusRate = 0.25;

    /// <summary>Enemies holding more power than this in all bring a boss chunk.</summary>
    public int bossThreshold = 150;
    public int playerInitialPower;
    public StickmanPlayer? player;

    private bool _warnedEmptyRange;

    public int playerTotalPower { get; set; }

    protected override void Start()
    {
        var bonusBound = (int)(LevelManager.Level * levelBonusRate);
        var initial = GlobalRandom.Range(minPlayerInitialPower, maxPlayerInitialPower) + GlobalRandom.Range(0, bonusBound);
        playerInitialPower = initial;
        if (player != null) player.SetPower(initial, false);

        var road = roadGenerator;
        if (road == null)
        {
            Log.Error("PowerManager " + Name + ": roadGenerator is not set; the registered one is used.");
            road = RoadGenerator.isInstanceAlive ? RoadGenerator.instance : null;
        }
        var p = 0;
        var e = 0;
        var s = 0;
        if (road != null)
        {
            var chunks = road.blockChunks;
            for (var i = 0; i < chunks.Count; i++) CalculateChunkPower(chunks[i].enemies, ref p, ref e, ref s);
        }
        playerTotalPower = initial + p;
        // The boss's power is not part of the total the player grows toward.
        if (p > bossThreshold && road != null)
        {
            var bossChunk = road.AddBoss();
            if (bossChunk != null) CalculateChunkPower(bossChunk.enemies, ref p, ref e, ref s);
        }
    }

    /// <summary>
    /// Balances one chunk: its first enemy is below what the player holds before the chunk, each
    /// following one below what the player holds after beating the ones before it.
    /// </summary>
    public void CalculateChunkPower(List<StickmanEnemy> enemies, ref int playerTotalPower, ref int enemyTotalPower, ref int sumEnemyPower)
    {
        var initial = playerInitialPower;
        var chunkTotal = 0;
        for (var j = 0; j < enemies.Count; j++)
        {
            var power = j == 0
                ? Draw(sumEnemyPower + minEnemyPower, initial + enemyTotalPower)
                : Draw(initial + enemyTotalPower, initial + playerTotalPower + sumEnemyPower);
            enemies[j].SetPower(power);
            sumEnemyPower = power;
            chunkTotal += power;
        }
        enemyTotalPower = chunkTotal;
        playerTotalPower += chunkTotal;
    }

    /// <summary>An integer of [min, max); an empty range (designer data) gives max − 1, the strongest enemy still beatable.</summary>
    private int Draw(int min, int max)
    {
        if (max > min) return GlobalRandom.Range(min, max);
        if (!_warnedEmptyRange)
        {
            _warnedEmptyRange = true;
            Log.Warning("PowerManager " + Name + ": empty enemy power range [" + min + ", " + max + "); enemies get " + (max - 1) + " (check minEnemyPower).");
        }
        return max - 1;
    }
}
