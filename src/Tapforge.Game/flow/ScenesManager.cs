using System.Collections;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Flow;

/// <summary>Start-up of the first scene: readies the asset bundles, then loads the game scene next in the build list.</summary>
public sealed class ScenesManager : Component
{
    public static ScenesManager? inst { get; private set; }

    protected override void Awake()
    {
        SceneObject.KeepAcrossLoads();
        if (inst == null || inst.IsDestroyed)
        {
            inst = this;
            if (AssetBundleSystem.IsInitialized) SceneObject.World.LoadScene(SceneObject.World.ActiveSceneIndex + 1);
            else StartRoutine(Initialize());
            return;
        }
        Destroy(SceneObject);
    }

    /// <summary>Initialises the bundles with automatic reload, waits until they are ready, then loads the next scene.</summary>
    public IEnumerator Initialize()
    {
        AssetBundleSystem.Initialize(true);
        while (!AssetBundleSystem.IsInitialized) yield return null;
        SceneObject.World.LoadScene(SceneObject.World.ActiveSceneIndex + 1);
    }

    /// <summary>Loads the next scene asynchronously and waits for it.</summary>
    public IEnumerator LoadMainScene()
    {
        var op = SceneObject.World.LoadSceneAsync(SceneObject.World.ActiveSceneIndex + 1);
        while (op != null && !op.IsDone) yield return null;
    }

    internal static void ResetStatics() => inst = null;
}
