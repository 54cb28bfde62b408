/*
 * Keeps the coin balance through CurrencyManager, whose Awake calls Register last.
 */
namespace Tapforge.Game.Level;

/// <summary>The scene's coin balance and display.</summary>
public sealed class CoinsManager : CurrencyManager
{
    public CoinsManager() => currencyType = CurrencyType.Coin;

    /// <summary>
    /// Not cleared when the manager is destroyed, so readers check IsDestroyed too.
    /// </summary>
    public static CoinsManager? inst { get; private set; }

    protected override void Register() => inst = this;

    internal static void ResetStatics() => inst = null;
}
