/*
 * Checks how the SDK manager watches the network: when it polls, when it shows the no-internet
 * screen and when it raises the reconnect event. Tests set the fixture's reachability field and
 * either let time pass, so the manager's repeating check runs, or call InternetChecker directly.
 * The fixture's reachabilityReads counter shows how often the network state was asked for.
 */
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;
using Tapforge.Game.Publisher;
using Tapforge.Game.Tests.Flow;

namespace Tapforge.Game.Tests.Publisher;

[Collection("World")]
public sealed class ConnectivityTests : FlowFixture
{
    private const NetworkReachability Off = NetworkReachability.NotReachable;
    private const NetworkReachability Lan = NetworkReachability.ReachableViaLocalAreaNetwork;
    private const NetworkReachability Carrier = NetworkReachability.ReachableViaCarrierDataNetwork;

    /// <summary>
    /// Looked up on each use from the current manager instance, so it can be used only once a root
    /// with a canvas exists.
    /// </summary>
    private static SceneObject NoInternetCanvas => VelkSDKManager.inst!.noInternetCanvas!;

    [Fact]
    public void InternetChecker_StartOffline_ScreenShownThenHiddenWithOneEventOnReturn()
    {
        reachability = Off;
        world.LoadScene(FlowScenes.FirstSceneIndex);
        var reconnects = 0;
        VelkSDKManager.inst!.OnReConnectToInternet += () => reconnects++;

        Tick(); // the first check runs as the root starts
        Assert.True(NoInternetCanvas.ActiveSelf);
        Assert.False(VelkSDKManager.IsInternetConnected);
        Assert.Equal(0, reconnects);

        reachability = Lan;
        // Slightly more than the one-second interval, so that one more check is sure to fall
        // inside it.
        TickSeconds(1.05f);
        Assert.False(NoInternetCanvas.ActiveSelf);
        Assert.True(VelkSDKManager.IsInternetConnected);
        Assert.Equal(1, reconnects);

        // Further checks that find the network still up must not raise the event again.
        TickSeconds(3f);
        Assert.Equal(1, reconnects);
    }

    [Fact]
    public void InternetChecker_StartOnlineThenDropAndReturn_ExactlyOneEvent()
    {
        world.LoadScene(FlowScenes.FirstSceneIndex);
        var reconnects = 0;
        VelkSDKManager.inst!.OnReConnectToInternet += () => reconnects++;
        // The first check goes from no known state to online, which must not count as a reconnect.
        TickSeconds(2.5f);
        Assert.Equal(0, reconnects);
        Assert.False(NoInternetCanvas.ActiveSelf);

        reachability = Off;
        TickSeconds(2f);
        Assert.True(NoInternetCanvas.ActiveSelf);
        // Carrier data has to count as online just as a local network does.
        reachability = Carrier;
        TickSeconds(2f);

        Assert.Equal(1, reconnects);
        Assert.False(NoInternetCanvas.ActiveSelf);
    }

    [Fact]
    public void Start_SdkNotNoun_ChecksOncePerSecondAcrossSceneLoads()
    {
        StartGameScene(); // the check lives on the root, which survives the load
        // Reads made while the scenes were loading are left out by taking the count here.
        var before = reachabilityReads;

        TickSeconds(3.5f);

        // In 3.5 seconds a one-second check fires three or four times, depending on where in its
        // interval the window begins.
        Assert.InRange(reachabilityReads - before, 3, 4);
    }

    /// <summary>One letter per check: 0 offline, L local network, C carrier data.</summary>
    [Theory]
    [InlineData("L", 0, true)]
    [InlineData("0", 0, false)]
    [InlineData("0L", 1, true)]
    [InlineData("00C", 1, true)]
    [InlineData("L0L", 1, true)]
    [InlineData("L0LL0C", 2, true)]
    [InlineData("LL0", 0, false)]
    public void InternetChecker_Sequence_OneEventPerOfflineToOnlineEdge(string checks, int expectedEvents, bool shownHidden)
    {
        world.LoadScene(FlowScenes.FirstSceneIndex);
        var manager = VelkSDKManager.inst!;
        var reconnects = 0;
        manager.OnReConnectToInternet += () => reconnects++;
        // With no earlier state, a leading L raises nothing. Only an L or C straight after a 0
        // counts, so L0LL0C gives two events, at its third and sixth letters.
        manager._lastInternetCheckState = null; // before the first check

        foreach (var c in checks)
        {
            reachability = c switch { '0' => Off, 'C' => Carrier, _ => Lan };
            // The check is called directly, without running frames, so the letters alone decide
            // how many checks take place.
            manager.InternetChecker();
            Assert.Equal(c == '0', NoInternetCanvas.ActiveSelf);
        }

        Assert.Equal(expectedEvents, reconnects);
        // The last column is the connection state expected after the final letter.
        Assert.Equal(shownHidden, VelkSDKManager.IsInternetConnected);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Start_SdkNoun_NoChecksAndNotConnected(NetworkReachability status)
    {
        reachability = status;
        var root = new SceneObject("SdkRoot");
        root.SetActive(false);
        var manager = root.AddComponent<VelkSDKManager>();
        // The SDK is chosen while the root is inactive, because the decision to start checking is
        // made once it becomes active.
        manager.sdk = VelkSDKManager.SDK.Noun;
        var screen = new SceneObject("NoInternet", root.Transform);
        screen.SetActive(false);
        manager.noInternetCanvas = screen;
        root.SetActive(true);

        TickSeconds(3f);

        Assert.Equal(0, reachabilityReads);
        // Even the row with a working network reports not connected, since that state is set by
        // the checks and none has run. The screen likewise stays hidden in the offline row.
        Assert.False(VelkSDKManager.IsInternetConnected);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void Awake_Offline_AnalyticsInitialisedAtWake()
    {
        reachability = Off;
        world.LoadScene(FlowScenes.FirstSceneIndex);

        // No frame has run since the load, so analytics must be set up while the scene wakes, and
        // being offline must not hold it back.
        Assert.True(AnalyticsManager.IsInitialized);
    }
}
