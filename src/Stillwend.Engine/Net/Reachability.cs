using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Net;

/// <summary>Whether the machine has a network to reach anything through.</summary>
public enum NetworkReachability
{
    /// <summary>No network interface is up (other than loopback).</summary>
    NotReachable = 0,
    /// <summary>A network interface is up with an address; says nothing of whether a given server answers.</summary>
    ReachableViaLocalAreaNetwork = 1,
}

/// <summary>
/// Cheap, honest reachability: a non-loopback interface is up with a routable address. The answer is cached and
/// refreshed off the main thread every couple of seconds, so reading it every frame costs nothing.
/// </summary>
public static class Reachability
{
    private static readonly long RefreshTicks = Stopwatch.Frequency * 2;
    private static int state = -1;
    private static long checkedAt;
    private static int refreshing;
    private static bool probeFailureLogged;

    /// <summary>When set, reported instead of the machine's state (tests, the desktop's offline switch).</summary>
    public static NetworkReachability? Override { get; set; }

    /// <summary>The current reachability; the first read probes at once, later reads use the cached answer.</summary>
    public static NetworkReachability Current
    {
        get
        {
            if (Override is { } forced) return forced;
            int known = Volatile.Read(ref state);
            if (known < 0)
            {
                known = (int)Probe();
                Volatile.Write(ref state, known);
                Volatile.Write(ref checkedAt, Stopwatch.GetTimestamp());
            }
            else if (Stopwatch.GetTimestamp() - Volatile.Read(ref checkedAt) > RefreshTicks && Interlocked.Exchange(ref refreshing, 1) == 0)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static _ =>
                {
                    Volatile.Write(ref state, (int)Probe());
                    Volatile.Write(ref checkedAt, Stopwatch.GetTimestamp());
                    Volatile.Write(ref refreshing, 0);
                }, null);
            }
            return (NetworkReachability)known;
        }
    }

    /// <summary>Looks at the network interfaces now. When they cannot be read, the network is taken as reachable.</summary>
    public static NetworkReachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Some working links (tunnels, point-to-point) report their state as unknown.
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback) continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = address.Address;
                    if (System.Net.IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return NetworkReachability.NotReachable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            if (!probeFailureLogged)
            {
                probeFailureLogged = true;
                EngineLog.Warning($"Cannot read the network interfaces ({e.Message}); taking the network as reachable.");
            }
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
