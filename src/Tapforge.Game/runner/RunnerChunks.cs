using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// The names the runner's code and its content files share. The templates live in the bundle
/// <see cref="Bundle"/> (assets/bundles/runner): the scene's objects (the sea, the game phases,
/// the gates, the random values, the runner), the chunks the catalogue lists, and the parts they
/// place (a saw, a gate row, a coin, an enemy...). Every chunk runs along +z from its root, 8 units
/// wide, with its top at y = 0, and has this layout:
/// <list type="bullet">
/// <item>child 0 "Ground": "Decor" (side rails, posts, arches), then (last) the end marker "Road",
/// a <see cref="Road"/> stretched along z to the chunk's length, whose child 0 is the road surface;</item>
/// <item>child 1 "Obstacles": what kills: a trigger tagged "DeathCollider", or a solid body tagged
/// <see cref="KillTag"/>, always inside what is drawn;</item>
/// <item>child 2 "Items": gate rows, currency and enemies.</item>
/// </list>
/// A piece that stands on some levels only carries a <see cref="LevelRange"/>, first on its own node.
/// The player's lane is x in [−3, 3].
/// </summary>
public static class RunnerChunks
{
    public const string Bundle = "runner";

    /// <summary>The tag of solid deadly obstacles (the runner's kill tag).</summary>
    public const string KillTag = "Obstacle";

    public const string StartAsset = "Start";
    public const string EndAsset = "End";

    public const string SeaAsset = "Sea";
    public const string GameStateAsset = "GameState";
    public const string GatesAsset = "GatesManager";
    public const string RandomsAsset = "DynamicRandom";
    public const string PlayerAsset = "Player";
    public const string EnemyAsset = "Enemy";

    /// <summary>Random-value tags the chunks ask the scene's <see cref="DynamicRandom"/> for.</summary>
    public const string EnemyPowerTag = "EnemyPower";

    public const string BoxCountTag = "BoxCount";

    /// <summary>The pool tag of a currency's collect sparkle, and the template it is filled from.</summary>
    public static string SparklePool(CurrencyType type) => type switch
    {
        CurrencyType.Gem => "GemSparkle",
        CurrencyType.Cash => "CashSparkle",
        _ => "CoinSparkle",
    };

    /// <summary>
    /// The content the runner is built from (<see cref="GameContent.InUse"/>). The chunk builder
    /// loads its templates through the asset-bundle system, so a scene built without the program
    /// (a test, a tool) puts the built-in set to use there too.
    /// </summary>
    public static ContentSet Content()
    {
        var set = GameContent.InUse();
        if (AssetBundleSystem.Content == null && set.IsValid) AssetBundleSystem.UseContent(set);
        return set;
    }

    /// <summary>The runner template <paramref name="asset"/>, or null with the error logged.</summary>
    public static SceneObject? Template(string asset)
    {
        Content();
        var t = AssetBundleSystem.LoadTemplate(Bundle, asset);
        if (t == null) Log.Error("Runner: the template \"" + Bundle + "/" + asset + "\" cannot be loaded; the level is built without it.");
        return t;
    }

    /// <summary>A copy of the runner template <paramref name="asset"/> in the scene, or null with the error logged.</summary>
    public static SceneObject? Place(string asset)
    {
        var t = Template(asset);
        return t == null ? null : SceneObject.Instantiate(t);
    }
}
