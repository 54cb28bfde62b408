using Tapforge.Engine.Scene;
using Tapforge.Engine.Scenes;

namespace Tapforge.Game.Scenes;

/// <summary>The scenes the executable can start by name.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Func<GameSetup>> Setups = new(StringComparer.Ordinal)
    {
        ["brawler"] = () => Placeholder("brawler"),
        ["runner"] = () => Placeholder("runner"),
    };

    public static IEnumerable<string> Names => Setups.Keys;

    /// <summary>Adds or replaces a named setup (modes register theirs here).</summary>
    public static void Register(string name, Func<GameSetup> create) => Setups[name] = create;

    public static GameSetup? Create(string name) => Setups.TryGetValue(name, out var f) ? f() : null;

    private static GameSetup Placeholder(string name) =>
        new(name, new[] { new SceneDefinition(name, static w => new SceneObject("Placeholder")) });
}
