namespace Tapforge.Game.Scenes;

/// <summary>
/// The physics layers the game names, in one table so that no two scenes give one number two
/// meanings. A scene defines the layers it uses as it is built (<c>Layers.Define(number, name)</c>);
/// a mask of one layer is <c>1 &lt;&lt; number</c>. Numbers 0 to 7 are the engine's own.
/// </summary>
public static class GameLayers
{
    /// <summary>The brawler's blocks: the leg-grapple controller's pointer rays look for this layer by its name.</summary>
    public const int Block = 8;

    public const string BlockName = "Block";

    /// <summary>The prototype scenes' ground: ground probes and pointer rays mask it in.</summary>
    public const int Ground = 9;

    public const string GroundName = "Ground";

    /// <summary>The simple-player scene's characters: their own colliders, kept out of the ground probe.</summary>
    public const int Runner = 10;

    public const string RunnerName = "Runner";
}
