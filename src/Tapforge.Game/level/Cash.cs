/*
 * Tags the inherited item as cash in its constructor; CurrencyItem supplies the rest.
 */
namespace Tapforge.Game.Level;

/// <summary>A collectable cash.</summary>
public sealed class Cash : CurrencyItem
{
    public Cash() => currencyType = CurrencyType.Cash;
}
