/*
 * Checks how the network state is worked out from a list of interfaces and how the answer is
 * cached. FromInterfaces is tested as a plain function of its arguments, while Status goes through
 * the replaceable ReadSystem delegate. Delegate and cache are both static, so Dispose restores the
 * one and drops the other.
 */
using System.Net.NetworkInformation;
using Tapforge.Engine.Platform;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class ReachabilityTests : IDisposable
{
    /// <summary>
    /// The short names keep the case table below readable.
    /// </summary>
    private const NetworkReachability Off = NetworkReachability.NotReachable;
    private const NetworkReachability Lan = NetworkReachability.ReachableViaLocalAreaNetwork;
    private const NetworkReachability Carrier = NetworkReachability.ReachableViaCarrierDataNetwork;

    private readonly Func<NetworkReachability> _systemReader = Reachability.ReadSystem;

    /// <summary>
    /// An override left set could answer in place of the reader, so it is cleared first.
    /// </summary>
    public ReachabilityTests() => Reachability.Override = null;

    public void Dispose()
    {
        // The reader goes back before the cache is dropped; in the other order, a read in between
        // could store the test's answer again.
        Reachability.ReadSystem = _systemReader;
        // The answer a test's reader left in the cache must not outlive the test.
        Reachability.OnNetworkChanged();
    }

    /// <param name="interfaces">Space-separated "Kind/State" pairs, in the order the system lists them.</param>
    [Theory]
    [InlineData(false, "Ethernet/Up", Off)]
    [InlineData(true, "", Off)]
    [InlineData(true, "Loopback/Up", Off)]
    [InlineData(true, "Loopback/Up Ethernet/Up", Lan)]
    [InlineData(true, "Wireless80211/Up", Lan)]
    [InlineData(true, "Wwanpp/Up", Carrier)]
    [InlineData(true, "Loopback/Up Wwanpp2/Up", Carrier)]
    [InlineData(true, "Wwanpp/Up Ethernet/Up", Lan)]
    [InlineData(true, "Ethernet/Up Wwanpp/Up", Lan)]
    [InlineData(true, "Ethernet/Down Wwanpp/Up", Carrier)]
    [InlineData(true, "Wireless80211/Dormant Wwanpp/Down", Off)]
    public void FromInterfaces_KindsAndStates_GiveReachability(bool available, string interfaces, NetworkReachability expected)
    {
        // "Loopback/Up Ethernet/Up" becomes (Loopback, Up), (Ethernet, Up). Blank pieces are
        // dropped because they have no kind or state to parse.
        var list = interfaces
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('/'))
            .Select(p => (Enum.Parse<NetworkInterfaceType>(p[0]), Enum.Parse<OperationalStatus>(p[1])))
            .ToArray();

        // Only interfaces that are Up count, and loopback is left out. A local network beats a
        // carrier in either order, and available = false overrules the whole list.
        Assert.Equal(expected, Reachability.FromInterfaces(available, list));
    }

    [Fact]
    public void Status_AfterNetworkChangeNotice_ReadsTheSystemAgain()
    {
        var reads = 0;
        var system = Lan;
        Reachability.ReadSystem = () =>
        {
            reads++;
            return system;
        };
        Reachability.OnNetworkChanged();

        Assert.Equal(Lan, Reachability.Status);
        system = Off;
        // The system has changed but no notice has come, so the cached answer still stands and the
        // count stays at 1.
        Assert.Equal(Lan, Reachability.Status);
        Assert.Equal(1, reads);

        Reachability.OnNetworkChanged();
        Assert.Equal(Off, Reachability.Status);
        // The notice led to exactly one more read, not one for each later question.
        Assert.Equal(2, reads);
    }
}
