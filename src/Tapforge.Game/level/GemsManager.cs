/*
 * Handles the gem currency; the last manager to run Register replaces inst, which stays set until
 * LevelStatics.ResetAll clears it.
 */
namespace Tapforge.Game.Level;

/// <summary>The scene's gem balance and display.</summary>
public sealed class GemsManager : CurrencyManager
{
    public GemsManager() => currencyType = CurrencyType.Gem;

    public static GemsManager? inst { get; private set; }

    protected override void Register() => inst = this;

    internal static void ResetStatics() => inst = null;
}
