/*
 * Sets the currency to Coin; collecting and storing are inherited from CurrencyItem.
 */
namespace Tapforge.Game.Level;

/// <summary>A collectable coin.</summary>
public sealed class Coin : CurrencyItem
{
    public Coin() => currencyType = CurrencyType.Coin;
}
