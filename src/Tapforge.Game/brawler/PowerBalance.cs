namespace Tapforge.Game.Brawler;

/// <summary>
/// The brawler's power balance, as a maker tunes it: the player's starting power and its level
/// bonus, the least step of an enemy's power, when a boss comes and how much the stickman grows
/// toward it. Read from the resource <see cref="ResourcePath"/> (assets/resources/brawler/Balance.json)
/// and given to the level's <see cref="PowerManager"/> and player.
/// </summary>
[Serializable]
public sealed class PowerBalance
{
    public const string ResourcePath = "brawler/Balance";

    public int minPlayerInitialPower = 4;

    /// <summary>Excluded: the base starting power is below it.</summary>
    public int maxPlayerInitialPower = 12;

    /// <summary>Per level: the bonus on top of the base power is below level × this (truncated).</summary>
    public double levelBonusRate = 0.25;

    public int minEnemyPower = 3;

    /// <summary>Enemies holding more power than this in all bring a boss chunk at the end of the road.</summary>
    public int bossThreshold = 150;

    /// <summary>With a boss on the road the stickman grows to 1 + this times its size at the full power of the road.</summary>
    public float bossGrowth = 1.5f;

    public void ApplyTo(PowerManager powers, StickmanPlayer? player)
    {
        powers.minPlayerInitialPower = minPlayerInitialPower;
        powers.maxPlayerInitialPower = maxPlayerInitialPower;
        powers.levelBonusRate = levelBonusRate;
        powers.minEnemyPower = minEnemyPower;
        powers.bossThreshold = bossThreshold;
        if (player != null) player.bossGrowth = bossGrowth;
    }
}
