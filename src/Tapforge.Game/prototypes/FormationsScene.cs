using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The "formations" prototype: the six formation shapes side by side on a wall of cells, each
/// built by its own spawner, two swaying columns below them (gold coins tagged "Coin", grey balls
/// with no tag) passing through sensor bands that listen for the tag "Coin", and the tutorial
/// hand pointer switched on, so every tap leaves its mark. Its scene, the shapes and the column
/// pieces are content: bundles/formations/ (Scene, a Dot per shape, Coin, Ball),
/// bundles/prototypes/HandPointer and looks/formations.json.
/// </summary>
public static class FormationsScene
{
    public const string Name = "formations";

    public static GameSetup Setup() => PrototypeScene.Setup(Name, static _ => new FormationsAutoPlayer());
}
