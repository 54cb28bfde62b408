namespace Tapforge.Game.Level;

/// <summary>The three currencies; a value's name is also the stored key of its balance.</summary>
public enum CurrencyType
{
    Coin = 0,
    Gem = 1,
    Cash = 2,
}
