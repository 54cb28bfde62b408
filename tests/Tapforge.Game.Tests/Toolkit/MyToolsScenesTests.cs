/*
 * Checks scene changes and the internet test of MyTools against a build list of three empty
 * scenes. The constructor registers the scenes and records the index of each load in _loads, and
 * LoadWithTools then brings a test to its starting scene with a fresh component. After that a test
 * makes one or two calls and compares the recorded indexes. Loads asked for outside a frame take
 * effect at once, so most tests need no Tick.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class MyToolsScenesTests : ToolkitFixture
{
    private readonly List<int> _loads = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list of loads starts empty every
    /// time.
    /// </summary>
    public MyToolsScenesTests()
    {
        world.SetBuildList(new[]
        {
            new SceneDefinition("first", _ => { }),
            new SceneDefinition("game", _ => { }),
            new SceneDefinition("proto", _ => { }),
        });
        world.SceneLoaded += _loads.Add;
    }

    /// <summary>
    /// The order matters: the component is made after the load so that it belongs to the new scene,
    /// and the list is cleared last so that it holds only loads caused by the test.
    /// </summary>
    private MyTools LoadWithTools(int index)
    {
        world.LoadScene(index);
        var tools = Tools();
        _loads.Clear();
        return tools;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]  // past the list: the game scene, not the first
    [InlineData(99, 1)]
    public void LoadScene_Index_LoadsItOrFallsBackToOne(int index, int expected)
    {
        // Index 3 is the first one past the list of three, so it checks the border of the fallback
        // as well as a far value.
        var tools = LoadWithTools(0);
        tools._LoadScene(index);
        Assert.Equal(new[] { expected }, _loads);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]  // the last wraps to the first
    public void NextScene_LoadsTheFollowingOrWraps(int from, int expected)
    {
        LoadWithTools(from).NextScene();
        Assert.Equal(expected, world.ActiveSceneIndex);
    }

    [Fact]
    public void ReloadScene_LoadsTheActiveSceneAgain()
    {
        var tools = LoadWithTools(2);
        MyTools.ReloadScene();
        // The reload replaced the scene's objects, so the instance method is called on a new
        // component.
        tools = Tools();
        tools._ReloadScene();
        Assert.Equal(new[] { 2, 2 }, _loads);
    }

    [Fact]
    public void ReloadScene_InsideAFrame_HappensAtItsEnd()
    {
        LoadWithTools(1);
        var host = new SceneObject("host").AddComponent<Reloader>();
        Tick();
        // The host went away with the old scene, but its field can still be read through the
        // reference. Exactly one load shows that the request was neither lost nor repeated.
        Assert.True(host.Asked);
        Assert.Equal(new[] { 1 }, _loads);
    }

    private sealed class Reloader : Component
    {
        public bool Asked;

        protected override void Update()
        {
            if (Asked) return;
            Asked = true;
            MyTools.ReloadScene();
        }
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData(" 0 ", 0)]
    [InlineData("7", 1)]
    public void LoadSceneInputField_Number_LoadsLikeLoadScene(string text, int expected)
    {
        LoadWithTools(1).LoadSceneInputField(text);
        Assert.Equal(new[] { expected }, _loads);
    }

    /// <summary>
    /// Text that cannot be read as an integer, including one too large for an int, loads nothing.
    /// This differs from a valid number past the list, which falls back to scene 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two")]
    [InlineData("1.5")]
    [InlineData("0x2")]
    [InlineData("99999999999")]
    public void LoadSceneInputField_NotAnInteger_LogsAndLoadsNothing(string text)
    {
        LoadWithTools(1).LoadSceneInputField(text);
        Assert.Empty(_loads);
        Assert.True(Logged(LogLevel.Error, "LoadSceneInputField : '" + text + "' is not a scene number; no scene loaded."));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, true)]
    [InlineData(NetworkReachability.NotReachable, true, false)]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    public void CheckInternet_FollowsReachabilityWhateverDevMode(NetworkReachability status, bool devMode, bool expected)
    {
        var previous = Reachability.Override;
        // The override is static and would change the answer for later tests, so the finally block
        // puts the earlier one back.
        Reachability.Override = () => status;
        try
        {
            Assert.Equal(expected, MyTools.CheckInternet(devMode));
        }
        finally
        {
            Reachability.Override = previous;
        }
    }
}
