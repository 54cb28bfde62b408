using Tapforge.Game.Scenes;

namespace Tapforge.Game.Paint;

/// <summary>
/// The class-level caches of the paint kit, reset with the rest of the game's statics. Every
/// reset of paint/ is listed here, so a mode or prototype using the kit registers this once.
/// </summary>
public static class PaintStatics
{
    /// <summary>Adds the paint kit's resets to <see cref="GameStatics.ResetAll"/> (called where a scene using it is set up).</summary>
    public static void Register() => GameStatics.Register(ResetAll);

    public static void ResetAll()
    {
        PaintShaders.ResetStatics();
        PaintableMeshes.ResetStatics();
    }
}
