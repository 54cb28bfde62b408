using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>
/// The scenes the executable can start by name (<c>--scene NAME</c>; <c>--help</c> lists them).
/// A new mode or prototype touches these places, and no others:
/// <list type="number">
/// <item>its folder, src/Tapforge.Game/NAME/ (namespace Tapforge.Game.Name), with its components;</item>
/// <item>its content builder there: a mode builds its level into the shared game scene
/// (<c>FlowScenes.BuildList(name, Build)</c>, the builder gets a <see cref="GameSceneContext"/>);
/// a prototype goes through <c>PrototypeScene.Setup</c> and gets a <c>PrototypeSceneContext</c>;</item>
/// <item>its built-in player, an <see cref="IAutoPlayer"/> that plays through the input model as a
/// person does (a mode derives from <see cref="FlowAutoPlayer"/>); <c>--autoplay</c> needs it;</item>
/// <item>one entry below, the name to its <c>Setup</c>, which returns the <see cref="GameSetup"/>;</item>
/// <item>its resets: every class-level reference, flag or cache it adds gets an
/// <c>internal static void ResetStatics()</c>, registered with <see cref="GameStatics.Register"/>
/// from its <c>Setup</c> (a <see cref="Singleton{T}"/> registers itself), so a second run in one
/// process starts clean. The shared flow, toolkit and engine state are reset already.</item>
/// </list>
/// </summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Func<GameSetup>> Setups = new(StringComparer.Ordinal)
    {
        ["brawler"] = Brawler.BrawlerContent.Setup,
        ["runner"] = Runner.RunnerContent.Setup,
        [Prototypes.PoolerScene.Name] = Prototypes.PoolerScene.Setup,
        [Prototypes.FormationsScene.Name] = Prototypes.FormationsScene.Setup,
        [Prototypes.SimplePlayerScene.Name] = Prototypes.SimplePlayerScene.Setup,
        [Waterbending.WaterbendingScene.Name] = Waterbending.WaterbendingScene.Setup,
        [Paint.MetaballScene.Name] = Paint.MetaballScene.Setup,
    };

    public static IEnumerable<string> Names => Setups.Keys;

    /// <summary>Adds or replaces a named setup (modes register theirs here).</summary>
    public static void Register(string name, Func<GameSetup> create) => Setups[name] = create;

    public static GameSetup? Create(string name) => Setups.TryGetValue(name, out var f) ? f() : null;
}
