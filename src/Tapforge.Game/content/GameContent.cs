using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using Tapforge.Game.Level;
using Tapforge.Game.Paint;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Content;

/// <summary>
/// The game's side of the content files: which component types they may name (every public
/// component of the engine and the game), which records the resources hold, and the resources made
/// in code that files name. Files live in "assets" beside the program (<see cref="BuiltInFolder"/>),
/// and a maker's folder (--content) is laid over it.
/// <para>
/// A code-made resource is registered under the name files use, with a function that fetches it
/// when a template is built: the shared kits' here, a scene's from its own registration listed in
/// the scene catalogue (<see cref="SceneCatalog.RegisterResources"/>), before any file is read, so
/// a check that runs no scene knows them too
/// (<c>r.Register("waterbending/WaterTube", static () =&gt; WaterTubeAnimations.Shared)</c>), and so are
/// the record types a scene's resources hold (<see cref="SceneCatalog.RegisterRecords"/>); what can
/// be data (materials, colours) goes in the looks files instead.
/// </para>
/// </summary>
public static class GameContent
{
    private static readonly Lazy<ContentTypes> LazyTypes = new(MakeTypes);
    private static readonly Lazy<ContentResources> LazyResources = new(MakeResources);

    /// <summary>The built-in content folder; "assets" beside the program unless set (tests point it at fixtures).</summary>
    public static string BuiltInFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static ContentTypes Types => LazyTypes.Value;

    public static ContentResources Resources => LazyResources.Value;

    public static ContentLoader Loader() => new(Types, Resources);

    /// <summary>The built-in folder, then <paramref name="overlay"/> (a maker's folder, named in messages as given) when there is one.</summary>
    public static IReadOnlyList<ContentRoot> Roots(string? overlay)
    {
        var roots = new List<ContentRoot> { new(BuiltInFolder) };
        if (overlay != null) roots.Add(new ContentRoot(Path.GetFullPath(overlay), overlay.TrimEnd('/')));
        return roots;
    }

    public static ContentSet Load(string? overlay) => Loader().Load(Roots(overlay));

    private static readonly Dictionary<string, ContentSet> BuiltInSets = new(StringComparer.Ordinal);

    /// <summary>
    /// The content the game plays: the set the asset-bundle system reads (the program puts the
    /// checked one there at start and each good save there after), else the built-in folder's,
    /// read once per folder and its errors logged (tests, benchmarks and tools that start a scene
    /// without the program).
    /// </summary>
    public static ContentSet InUse()
    {
        if (AssetBundleSystem.Content is { } set) return set;
        lock (BuiltInSets)
        {
            var folder = BuiltInFolder;
            if (BuiltInSets.TryGetValue(folder, out var known)) return known;
            var loaded = Load(null);
            foreach (var e in loaded.Errors) Log.Error(e.ToString());
            BuiltInSets[folder] = loaded;
            return loaded;
        }
    }

    private static ContentTypes MakeTypes()
    {
        var types = new ContentTypes();
        types.RegisterComponents(typeof(Component).Assembly);
        types.RegisterComponents(typeof(GameContent).Assembly);
        types.RegisterRecord(VelkSDKConfig.CONFIG_RESOURCES_PATH, typeof(VelkSDKConfig));
        // Each scene's own records, through the catalogue.
        SceneCatalog.RegisterRecords(types);
        return types;
    }

    private static ContentResources MakeResources()
    {
        var r = ContentResources.WithEngineDefaults();
        // Built in code, once per process, and shared by every rig that plays them. A mode's own
        // (the runner's enemy clips) are the mode's to register, from its setup: this folder is
        // shared and names no mode.
        r.Register("stickman/Animations", static () => StickmanAnimations.Shared);
        // The unwrapped box paint needs: a mesh, so not data.
        r.Register("paint/PaintableBox", static () => PaintableMeshes.SharedBox);
        // The currency icons, painted in code.
        r.Register("level/CoinIcon", static () => CurrencyIcons.Coin);
        r.Register("level/GemIcon", static () => CurrencyIcons.Gem);
        r.Register("level/CashIcon", static () => CurrencyIcons.Cash);
        // Each scene's own, through the catalogue (the one place that names them).
        SceneCatalog.RegisterResources(r);
        return r;
    }
}
