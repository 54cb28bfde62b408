/*
 * Checks what start-up leaves in place and how objects meant to exist once deal with a second
 * copy. The first tests go through the real scenes: they reach the game scene, then load the first
 * scene again so that its root objects meet the ones that survived. The rest use TestSingleton to
 * try the base class alone. The registered instance is static and outlives a test, so these tests
 * reset it before they start or when they end.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class StartUpTests : FlowFixture
{
    [Fact]
    public void LoadFirstScene_BundlesReady_GameSceneLoadedAndRootsSurvive()
    {
        StartGameScene();

        Assert.Equal(FlowScenes.GameSceneIndex, world.ActiveSceneIndex);
        Assert.True(AssetBundleSystem.IsInitialized);
        Assert.True(AssetBundleSystem.AutoReload);
        Assert.NotNull(ScenesManager.inst);
        Assert.False(ScenesManager.inst!.IsDestroyed);
        Assert.False(VelkSDKManager.inst!.IsDestroyed);
        Assert.NotNull(VelkSDKManager.AnalyticsManager);
        Assert.NotNull(VelkSDKManager.AdsManager);
        Assert.NotNull(VelkSDKManager.Config);
        Assert.NotNull(GameManager.inst);
        Assert.Equal(1000, AppInfo.TargetFrameRate);
    }

    [Fact]
    public void Awake_FirstSceneLoadedAgain_DuplicateScenesManagerDestroysItselfAndLoadsNothing()
    {
        StartGameScene();
        var first = ScenesManager.inst!;

        // The first scene holds a ScenesManager of its own, so loading it again sets a second one
        // beside the survivor.
        world.LoadScene(FlowScenes.FirstSceneIndex);
        Tick(10);

        // At a first start this scene leads on to the game scene. Still being here after ten ticks
        // shows that the duplicate started no load.
        Assert.Equal(FlowScenes.FirstSceneIndex, world.ActiveSceneIndex);
        Assert.Same(first, ScenesManager.inst);
        Assert.False(first.IsDestroyed);
        var live = new List<ScenesManager>();
        // Inactive objects are included, so a duplicate that was merely switched off would be
        // found too.
        world.FindAll(live, includeInactive: true);
        Assert.Same(first, Assert.Single(live));
    }

    [Fact]
    public void Awake_SecondSdkRoot_DestroysItselfAndFirstKeepsReferences()
    {
        StartGameScene();
        var first = VelkSDKManager.inst!;
        // The references are static, so a second root could overwrite them even if it then
        // destroyed itself; they are kept here to compare afterwards.
        var ads = VelkSDKManager.AdsManager;
        var analytics = VelkSDKManager.AnalyticsManager;
        var config = VelkSDKManager.Config;

        world.LoadScene(FlowScenes.FirstSceneIndex);
        Tick(2);

        Assert.Same(first, VelkSDKManager.inst);
        Assert.Same(ads, VelkSDKManager.AdsManager);
        Assert.Same(analytics, VelkSDKManager.AnalyticsManager);
        Assert.Same(config, VelkSDKManager.Config);
        Assert.False(ads!.IsDestroyed);
        var roots = new List<VelkSDKManager>();
        world.FindAll(roots, includeInactive: true);
        Assert.Same(first, Assert.Single(roots));
    }

    [Fact]
    public void Instance_NoneInScene_CreatesObjectNamedAfterType()
    {
        Singleton<TestSingleton>.ResetInstance();
        Assert.False(TestSingleton.isInstanceAlive);

        var made = TestSingleton.instance;

        Assert.Equal(nameof(TestSingleton), made.SceneObject.Name);
        Assert.True(TestSingleton.isInstanceAlive);
        Assert.Same(made, TestSingleton.instance);
        Singleton<TestSingleton>.ResetInstance();
    }

    [Fact]
    public void Instance_OneInSceneNotRegistered_FindsIt()
    {
        Singleton<TestSingleton>.ResetInstance();
        var placed = new SceneObject("placed").AddComponent<TestSingleton>();
        // Adding the component has registered it. This second reset empties the slot but leaves
        // the object in the scene, so the getter can only find it by searching.
        Singleton<TestSingleton>.ResetInstance();

        Assert.Same(placed, TestSingleton.instance);
        Singleton<TestSingleton>.ResetInstance();
    }

    [Fact]
    public void Awake_RegisteredInstanceAlive_DuplicateDestroyedWithVerboseLine()
    {
        Singleton<TestSingleton>.ResetInstance();
        var first = new SceneObject("first").AddComponent<TestSingleton>();
        var copyObj = new SceneObject("copy");
        // Made inactive first, so that Awake waits until verbose is set; SetActive below then runs
        // it with the log line switched on.
        copyObj.SetActive(false);
        var copy = copyObj.AddComponent<TestSingleton>();
        copy.verbose = true;

        copyObj.SetActive(true);
        Tick();

        Assert.True(copyObj.IsDestroyed);
        Assert.Same(first, TestSingleton.instance);
        Assert.True(Logged(LogLevel.Info, t => t == "SingleAccessPoint, Destroy duplicate instance copy of first"));
        Singleton<TestSingleton>.ResetInstance();
    }

    [Fact]
    public void Instance_RegisteredDestroyed_RegistersNewOne()
    {
        Singleton<TestSingleton>.ResetInstance();
        var first = new SceneObject("first").AddComponent<TestSingleton>();
        SceneObject.Destroy(first.SceneObject);
        Tick();

        // The slot was not reset after the object was destroyed, so a destroyed instance has to
        // count as not alive.
        Assert.False(TestSingleton.isInstanceAlive);
        var next = TestSingleton.instance;

        Assert.NotSame(first, next);
        Assert.True(TestSingleton.isInstanceAlive);
        Singleton<TestSingleton>.ResetInstance();
    }

    [Fact]
    public void ResetAll_AfterASingletonTookItsSlot_TheNextWorldsOwnOneTakesIt()
    {
        // A finished run leaves its world as it was: its singleton is never destroyed.
        var earlier = new SceneObject("earlier run").AddComponent<TestSingleton>();
        // This must empty the slot by itself, since the earlier singleton is still alive and would
        // otherwise make the next one a duplicate.
        GameStatics.ResetAll();
        world = new World();

        var next = new SceneObject("next run").AddComponent<TestSingleton>();
        Tick();

        Assert.False(next.IsDestroyed);
        Assert.Same(next, TestSingleton.instance);
        // Shows that the slot was freed by the reset and not by the earlier object being
        // destroyed.
        Assert.False(earlier.IsDestroyed);
    }
}

/// <summary>A bare singleton for the base class's own behaviour.</summary>
internal sealed class TestSingleton : Singleton<TestSingleton>
{
}
