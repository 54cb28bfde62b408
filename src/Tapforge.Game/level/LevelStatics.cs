using Tapforge.Game.Scenes;

namespace Tapforge.Game.Level;

/// <summary>
/// The class-level references of the level content, reset with the rest of the game's statics.
/// Every reset of level/ is listed here, so a mode using the content registers this once and a
/// test that calls <see cref="ResetAll"/> alone gets all of them.
/// </summary>
public static class LevelStatics
{
    /// <summary>Adds the level content's resets to <see cref="GameStatics.ResetAll"/> (called where a mode using it is set up).</summary>
    public static void Register() => GameStatics.Register(ResetAll);

    public static void ResetAll()
    {
        ChunkManager.ResetStatics();
        FixedSelectionManager.ResetStatics();
        LevelEvents.ResetStatics();
        DynamicRandom.ResetStatics();
        GatesManager.ResetStatics();
        CoinsManager.ResetStatics();
        GemsManager.ResetStatics();
        CashManager.ResetStatics();
        CurrencyIcons.ResetStatics();
    }
}
