/*
 * Builds each currency material on first request and keeps it in a static field, so later requests
 * share one instance until ResetStatics clears the fields.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>The materials of the currency items on the track: gold coins, glowing gems, green bills.</summary>
internal static class CurrencyLooks
{
    private static Material? _coin;
    private static Material? _gem;
    private static Material? _cash;
    private static Material? _band;

    public static Material CashBand => _band ??= RunnerLooks.Plain("CashBand", new Color(0.85f, 0.95f, 0.8f));

    /// <summary>
    /// A type other than Gem or Cash falls to the last arm, so a currency added without its own
    /// case is drawn as a coin.
    /// </summary>
    public static Material Of(CurrencyType type) => type switch
    {
        CurrencyType.Gem => _gem ??= RunnerLooks.Plain("Gem", CurrencyIcons.GemColor * 1.15f),
        CurrencyType.Cash => _cash ??= RunnerLooks.Plain("Cash", CurrencyIcons.CashColor),
        _ => _coin ??= RunnerLooks.Plain("Coin", CurrencyIcons.CoinColor * 1.1f),
    };

    internal static void ResetStatics()
    {
        _coin = null;
        _gem = null;
        _cash = null;
        _band = null;
    }
}
