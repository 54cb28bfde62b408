using Tapforge.Engine.Scene;
using Tapforge.Engine.Scenes;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>The scenes the executable can start by name.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Func<GameSetup>> Setups = new(StringComparer.Ordinal)
    {
        ["brawler"] = Brawler.BrawlerContent.Setup,
        ["runner"] = Runner.RunnerContent.Setup,
        [Prototypes.PoolerScene.Name] = Prototypes.PoolerScene.Setup,
        [Prototypes.FormationsScene.Name] = Prototypes.FormationsScene.Setup,
        [Waterbending.WaterbendingScene.Name] = Waterbending.WaterbendingScene.Setup,
        [Paint.MetaballScene.Name] = Paint.MetaballScene.Setup,
    };

    public static IEnumerable<string> Names => Setups.Keys;

    /// <summary>Adds or replaces a named setup (modes register theirs here).</summary>
    public static void Register(string name, Func<GameSetup> create) => Setups[name] = create;

    public static GameSetup? Create(string name) => Setups.TryGetValue(name, out var f) ? f() : null;
}
