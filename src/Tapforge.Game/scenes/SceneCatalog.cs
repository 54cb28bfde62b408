using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>
/// The scenes the executable can start by name (<c>--scene NAME</c>; <c>--help</c> lists them).
/// Where each lives, under src/Tapforge.Game/ (namespaces follow folders):
/// <list type="bullet">
/// <item>the game modes in their own folders: brawler/ and runner/;</item>
/// <item>the prototypes of a subsystem beside it: waterbending/ (<c>waterbending</c>) and paint/
/// (<c>metaball</c>, the paint subsystem's particles);</item>
/// <item>the prototypes that show shared parts in prototypes/: <c>pooler</c> (the toolkit's pooler),
/// <c>formations</c> and <c>simpleplayer</c> (the runner's formations, hand pointer and simple
/// player, which is why prototypes/ may import runner/);</item>
/// <item>what several of them use in shared folders: characters/ (the stickman kit: rig, poses and
/// clips, move modes, bursts), flow/, level/, paint/, toolkit/; and here, scenes/: this catalogue,
/// the two scaffolds (<see cref="FlowScenes"/> for a mode, <see cref="PrototypeScene"/> for a
/// prototype), the physics layer table <see cref="GameLayers"/> and the statics reset.</item>
/// </list>
/// A mode or prototype folder imports no other one's folder, and a shared folder imports none
/// (the tests read the imports). A new mode or prototype touches these places, and no others:
/// <list type="number">
/// <item>its folder, with its components: a new folder src/Tapforge.Game/NAME/ (namespace
/// Tapforge.Game.Name) for a mode or a subsystem's prototype, prototypes/ for one that shows
/// shared parts; a folder the import tests do not know yet goes into their tables;</item>
/// <item>its content: a mode builds its level into the shared game scene
/// (<c>FlowScenes.BuildList(name, Build)</c>, the builder gets a <see cref="GameSceneContext"/>);
/// a prototype's whole scene is a content file, assets/bundles/NAME/Scene.json, which
/// <see cref="PrototypeScene.Setup"/> loads; what its files name that is made in code (a
/// controller, a painted texture) is registered from a method listed in the resource
/// registrations below, and the record types its resources hold in the record registrations; a
/// physics layer it needs is a new row of <see cref="GameLayers"/>;</item>
/// <item>its built-in player, an <see cref="IAutoPlayer"/> that plays through the input model as a
/// person does (a mode derives from <see cref="FlowAutoPlayer"/>, a prototype from
/// <see cref="PrototypeAutoPlayer"/>); <c>--autoplay</c> needs it;</item>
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

    /// <summary>
    /// What each scene's content files name that is made in code (controllers with their clips,
    /// painted textures), registered with the game's content before any file is read: a check of
    /// the files runs no scene's setup.
    /// </summary>
    private static readonly Action<ContentResources>[] ResourceRegistrations =
    {
        Runner.RunnerContent.RegisterResources,
        Prototypes.SimplePlayerScene.RegisterResources,
        Prototypes.HandPointerArt.RegisterResources,
        Waterbending.WaterbendingScene.RegisterResources,
    };

    /// <summary>
    /// The record types each scene's resources hold (the brawler's road table and balance, the
    /// runner's chunk catalogue and camera), registered with the game's content types before any
    /// file is read, for the same reason.
    /// </summary>
    private static readonly Action<ContentTypes>[] RecordRegistrations =
    {
        Brawler.BrawlerContent.RegisterRecords,
        Runner.RunnerContent.RegisterRecords,
    };

    public static IEnumerable<string> Names => Setups.Keys;

    /// <summary>Registers every scene's code-made resources with <paramref name="resources"/>.</summary>
    public static void RegisterResources(ContentResources resources)
    {
        foreach (var register in ResourceRegistrations) register(resources);
    }

    /// <summary>Registers every scene's record types with <paramref name="types"/>.</summary>
    public static void RegisterRecords(ContentTypes types)
    {
        foreach (var register in RecordRegistrations) register(types);
    }

    /// <summary>Adds or replaces a named setup (modes register theirs here).</summary>
    public static void Register(string name, Func<GameSetup> create) => Setups[name] = create;

    public static GameSetup? Create(string name) => Setups.TryGetValue(name, out var f) ? f() : null;
}
