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

    private static volatile bool _stale = true;
    private static NetworkReachability _cached;
    private static bool _watching;
    private static bool _noNotices;

    /// <summary>
    /// Reading the interfaces allocates and walks the system's tables; the game asks every second,
    /// so the answer is kept until the system reports a change of addresses or availability.
    /// </summary>
    private static NetworkReachability Cached()
    {
        if (_noNotices) return Detect();
        if (!_watching)
        {
            _watching = true;
            try
            {
                NetworkChange.NetworkAddressChanged += (_, _) => _stale = true;
                NetworkChange.NetworkAvailabilityChanged += (_, _) => _stale = true;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                // No change notices here: read the system every time.
                _noNotices = true;
                return Detect();
            }
        }
        if (_stale)
        {
            _stale = false;
            _cached = Detect();
        }
        return _cached;
    }

    private static NetworkReachability Detect()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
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
        catch (NetworkInformationException e)
        {
            // Asked once a second; one line is enough.
            if (!_failureLogged) Log.Warning("Network state could not be read (" + e.Message + "); reporting not reachable.");
            _failureLogged = true;
            return NetworkReachability.NotReachable;
        }
    }
}
