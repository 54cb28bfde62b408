/*
 * Fixes the inherited currencyType to Gem as the item is constructed.
 */
namespace Tapforge.Game.Level;

/// <summary>A collectable gem.</summary>
public sealed class Gem : CurrencyItem
{
    public Gem() => currencyType = CurrencyType.Gem;
}
