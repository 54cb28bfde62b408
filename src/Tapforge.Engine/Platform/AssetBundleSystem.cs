using System.Reflection;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Platform;

/// <summary>
/// Templates grouped by bundle and addressed by bundle and asset name. They come from the content
/// files (bundles/BUNDLE/ASSET.json, see <see cref="UseContent"/>) or are registered in code; a file
/// wins over a code template of the same name, so a maker's folder can replace one. The start-up
/// flow initialises the system and waits for it, and initialisation completes on the frame after
/// it was asked for, as loading would. A released bundle is unloaded: loading from it again
/// reloads it when automatic reload is on, and is an error otherwise.
/// </summary>
public static class AssetBundleSystem
{
    private static readonly Dictionary<string, Bundle> Bundles = new(StringComparer.Ordinal);
    private static ContentSet? _content;

    private static bool _initializing;
    private static bool _initialized;
    private static long _readyFrame;
    private static bool _earlyLoadWarned;

    /// <summary>Whether a released bundle is loaded again on its next use (set by <see cref="Initialize"/>).</summary>
    public static bool AutoReload { get; private set; }

    /// <summary>True from the frame after <see cref="Initialize"/> was first called.</summary>
    public static bool IsInitialized
    {
        get
        {
            if (!_initialized && _initializing && GameTime.FrameCount >= _readyFrame) _initialized = true;
            return _initialized;
        }
    }

    /// <summary>Starts initialisation; a second call while initialising or initialised changes nothing but the reload flag.</summary>
    public static void Initialize(bool autoReload)
    {
        AutoReload = autoReload;
        if (_initializing) return;
        _initializing = true;
        _readyFrame = GameTime.FrameCount + 1;
    }

    /// <summary>The content files' templates in use, or null (code templates only).</summary>
    public static ContentSet? Content => _content;

    /// <summary>
    /// Reads templates from <paramref name="set"/> from now on (null: code templates only). Only a
    /// set without errors is taken; templates already copied into the scene are not touched, and
    /// the next load of a template builds it from the new set.
    /// </summary>
    public static void UseContent(ContentSet? set)
    {
        if (set is { IsValid: false }) throw new ArgumentException("A content set with errors is never used; keep the last good one.", nameof(set));
        _content = set;
    }

    /// <summary>Every bundle's name, from the files and from code.</summary>
    public static IReadOnlyList<string> BundleNames
    {
        get
        {
            var names = new SortedSet<string>(Bundles.Keys, StringComparer.Ordinal);
            if (_content != null)
            {
                foreach (var t in _content.TemplateNames) names.Add(t[..t.IndexOf('/')]);
            }
            return names.ToList();
        }
    }

    /// <summary>The assets of <paramref name="bundle"/>, from the files and from code.</summary>
    public static IReadOnlyList<string> AssetNames(string bundle)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (Bundles.TryGetValue(bundle, out var b)) names.UnionWith(b.Assets.Keys);
        if (_content != null)
        {
            foreach (var t in _content.TemplateNames)
            {
                if (t.StartsWith(bundle + "/", StringComparison.Ordinal)) names.Add(t[(bundle.Length + 1)..]);
            }
        }
        return names.ToList();
    }

    public static void Register(string bundle, string asset, SceneObject template)
    {
        if (string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(asset) || template == null)
        {
            Log.Error("AssetBundleSystem.Register needs a bundle name, an asset name and a template.");
            return;
        }
        if (!Bundles.TryGetValue(bundle, out var b))
        {
            b = new Bundle();
            Bundles[bundle] = b;
        }
        b.Assets[asset] = template;
    }

    /// <summary>The template <paramref name="asset"/> of <paramref name="bundle"/>, or null with an error logged.</summary>
    public static SceneObject? LoadTemplate(string bundle, string asset)
    {
        if (!IsInitialized && !_earlyLoadWarned)
        {
            _earlyLoadWarned = true;
            Log.Warning("AssetBundleSystem: templates loaded before initialisation finished.");
        }
        var fromFiles = bundle != null && asset != null && _content != null && _content.Contains(bundle, asset);
        if (bundle != null && !Bundles.ContainsKey(bundle) && _content != null && _content.HasBundle(bundle)) Bundles[bundle] = new Bundle();
        if (bundle == null || !Bundles.TryGetValue(bundle, out var b))
        {
            Log.Error("AssetBundleSystem: there is no bundle \"" + bundle + "\".");
            return null;
        }
        if (b.Released)
        {
            if (!AutoReload)
            {
                Log.Error("AssetBundleSystem: bundle \"" + bundle + "\" was released; \"" + asset + "\" is not loaded.");
                return null;
            }
            b.Released = false;
        }
        if (fromFiles) return Build(bundle + "/" + asset);
        if (asset == null || !b.Assets.TryGetValue(asset, out var template) || template.IsDestroyed)
        {
            Log.Error("AssetBundleSystem: bundle \"" + bundle + "\" has no asset \"" + asset + "\".");
            return null;
        }
        return template;
    }

    /// <summary>True when <paramref name="asset"/> is in <paramref name="bundle"/> (released or not): in the files, or registered and not destroyed.</summary>
    public static bool Contains(string bundle, string asset) =>
        bundle != null && asset != null && (_content != null && _content.Contains(bundle, asset)
                                            || Bundles.TryGetValue(bundle, out var b) && b.Assets.TryGetValue(asset, out var t) && !t.IsDestroyed);

    /// <summary>True when the bundle is known (in the files or registered) and not released.</summary>
    public static bool IsLoaded(string bundle) =>
        bundle != null && (Bundles.TryGetValue(bundle, out var b) ? !b.Released : _content != null && _content.HasBundle(bundle));

    /// <summary>Unloads a bundle; copies already made from its templates are not touched.</summary>
    public static void Release(string bundle)
    {
        if (bundle != null && !Bundles.ContainsKey(bundle) && _content != null && _content.HasBundle(bundle)) Bundles[bundle] = new Bundle();
        if (bundle != null && Bundles.TryGetValue(bundle, out var b)) b.Released = true;
        else Log.Warning("AssetBundleSystem: release of unknown bundle \"" + bundle + "\".");
    }

    private static SceneObject? Build(string name)
    {
        try
        {
            var t = _content!.BuildTemplate(name, World.Current);
            if (t == null) Log.Error("AssetBundleSystem: the template \"" + name + "\" could not be built from its file.");
            return t;
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidCastException or InvalidOperationException)
        {
            Log.Error("AssetBundleSystem: the template \"" + name + "\" could not be built from its file: " + (e.InnerException ?? e).Message);
            return null;
        }
    }

    /// <summary>Forgets every bundle, the content set and the initialisation (tests, a fresh run).</summary>
    public static void Reset()
    {
        Bundles.Clear();
        _content = null;
        _initializing = false;
        _initialized = false;
        _readyFrame = 0;
        _earlyLoadWarned = false;
        AutoReload = false;
    }

    private sealed class Bundle
    {
        public readonly Dictionary<string, SceneObject> Assets = new(StringComparer.Ordinal);
        public bool Released;
    }
}
