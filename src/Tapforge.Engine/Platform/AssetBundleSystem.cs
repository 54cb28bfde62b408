using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Platform;

/// <summary>
/// Templates grouped by bundle and addressed by bundle and asset name. Bundles are registered in
/// code (the scene catalogue builds them); the start-up flow initialises the system and waits for
/// it, and initialisation completes on the frame after it was asked for, as loading would.
/// A released bundle is unloaded: loading from it again reloads it when automatic reload is on,
/// and is an error otherwise.
/// </summary>
public static class AssetBundleSystem
{
    private static readonly Dictionary<string, Bundle> Bundles = new(StringComparer.Ordinal);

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
        if (asset == null || !b.Assets.TryGetValue(asset, out var template) || template.IsDestroyed)
        {
            Log.Error("AssetBundleSystem: bundle \"" + bundle + "\" has no asset \"" + asset + "\".");
            return null;
        }
        return template;
    }

    /// <summary>True when <paramref name="asset"/> is registered in <paramref name="bundle"/> (released or not) and not destroyed.</summary>
    public static bool Contains(string bundle, string asset) =>
        bundle != null && asset != null && Bundles.TryGetValue(bundle, out var b) && b.Assets.TryGetValue(asset, out var t) && !t.IsDestroyed;

    /// <summary>True when the bundle is registered and not released.</summary>
    public static bool IsLoaded(string bundle) => bundle != null && Bundles.TryGetValue(bundle, out var b) && !b.Released;

    /// <summary>Unloads a bundle; copies already made from its templates are not touched.</summary>
    public static void Release(string bundle)
    {
        if (bundle != null && Bundles.TryGetValue(bundle, out var b)) b.Released = true;
        else Log.Warning("AssetBundleSystem: release of unknown bundle \"" + bundle + "\".");
    }

    /// <summary>Forgets every bundle and the initialisation (tests, a fresh run).</summary>
    public static void Reset()
    {
        Bundles.Clear();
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
