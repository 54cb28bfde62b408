using System.Net.NetworkInformation;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Platform;

/// <summary>The device's network reachability, read from the operating system's interfaces.</summary>
public static class Reachability
{
    private static bool _failureLogged;

    /// <summary>When set, <see cref="Status"/> asks it instead of the system (tests, offline simulation).</summary>
    public static Func<NetworkReachability>? Override { get; set; }

    /// <summary>
    /// Reachable when the system reports the network available and an interface other than
    /// loopback is up: via carrier data for mobile-broadband interfaces, via local network otherwise.
    /// </summary>
    public static NetworkReachability Status => Override != null ? Override() : Cached();

    /// <summary>Reads the system's interfaces; a test puts its own reader here to watch the cache.</summary>
    internal static Func<NetworkReachability> ReadSystem { get; set; } = Detect;

    private static volatile bool _stale = true;
    private static NetworkReachability _cached;
    private static bool _watching;
    private static bool _noNotices;

    /// <summary>
    /// The rule behind <see cref="Status"/>, from what the system reports: nothing is reachable
    /// unless the network is available; an interface counts only while up, and loopback never
    /// does; any other kind but mobile broadband means the local network, and it wins over
    /// carrier data when both are up.
    /// </summary>
    internal static NetworkReachability FromInterfaces(bool networkAvailable, ReadOnlySpan<(NetworkInterfaceType Kind, OperationalStatus State)> interfaces)
    {
        if (!networkAvailable) return NetworkReachability.NotReachable;
        var carrier = false;
        foreach (var (kind, state) in interfaces)
        {
            if (state != OperationalStatus.Up) continue;
            switch (kind)
            {
                case NetworkInterfaceType.Loopback:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                    carrier = true;
                    continue;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>A change of addresses or availability: the next <see cref="Status"/> reads the system again.</summary>
    internal static void OnNetworkChanged() => _stale = true;

    /// <summary>
    /// Reading the interfaces allocates and walks the system's tables; the game asks every second,
    /// so the answer is kept until the system reports a change of addresses or availability.
    /// </summary>
    private static NetworkReachability Cached()
    {
        if (_noNotices) return ReadSystem();
        if (!_watching)
        {
            _watching = true;
            try
            {
                NetworkChange.NetworkAddressChanged += (_, _) => OnNetworkChanged();
                NetworkChange.NetworkAvailabilityChanged += (_, _) => OnNetworkChanged();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                // No change notices here: read the system every time.
                _noNotices = true;
                return ReadSystem();
            }
        }
        if (_stale)
        {
            _stale = false;
            _cached = ReadSystem();
        }
        return _cached;
    }

    private static NetworkReachability Detect()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var nics = NetworkInterface.GetAllNetworkInterfaces();
            var interfaces = new (NetworkInterfaceType, OperationalStatus)[nics.Length];
            for (var i = 0; i < nics.Length; i++) interfaces[i] = (nics[i].NetworkInterfaceType, nics[i].OperationalStatus);
            return FromInterfaces(true, interfaces);
        }
        catch (NetworkInformationException e)
        {
            // Asked once a second; one line is enough.
            if (!_failureLogged) Log.Warning("Network state could not be read (" + e.Message + "); reporting not reachable.");
            _failureLogged = true;
            return NetworkReachability.NotReachable;
        }
    }
}
