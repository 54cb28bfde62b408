using Tapforge.Game.Scenes;

namespace Tapforge.Game.Paint;

/// <summary>
/// The "metaball" prototype: a pour of 256 particles falling into an eight-sided bowl, drawn as
/// one liquid by the metaball program, which reads the camera's depth texture to fade where the
/// liquid meets the bowl and to darken where it is deep. The bowl's floor and walls are collision
/// planes for the particles (the bowl is convex inside, so endless planes fit it exactly). Its
/// scene (the bowl, the pour and its planes, the camera's depth texture) is content:
/// bundles/metaball/Scene.json and looks/metaball.json; the metaball program is the backend's.
/// </summary>
public static class MetaballScene
{
    public const string Name = "metaball";

    public static GameSetup Setup() => PrototypeScene.Setup(Name, static _ => new MetaballAutoPlayer());
}
