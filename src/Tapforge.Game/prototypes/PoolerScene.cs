using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The "pooler" prototype: a fountain of cubes and balls handed out by the object pooler, one of
/// each per physics step. Both pools run in ring mode, so the copy handed out longest ago is
/// thrown again and the pools never grow: the HUD shows that the number of copies stays put.
/// Its scene, the pools' sizes and the thrown copies are content: bundles/pooler/ (Scene, Cube,
/// Ball) and looks/pooler.json.
/// </summary>
public static class PoolerScene
{
    public const string Name = "pooler";

    public static GameSetup Setup() => PrototypeScene.Setup(Name, static _ => new PoolerAutoPlayer());
}
