/*
 * Sets the inherited currency type to cash; Register makes the latest instance inst, replacing any
 * earlier one until ResetStatics.
 */
namespace Tapforge.Game.Level;

/// <summary>The scene's cash balance and display.</summary>
public sealed class CashManager : CurrencyManager
{
    public CashManager() => currencyType = CurrencyType.Cash;

    public static CashManager? inst { get; private set; }

    protected override void Register() => inst = this;

    internal static void ResetStatics() => inst = null;
}
