/*
 * Answers reachability reads from a cached result and scans the network interfaces again only when
 * a read finds that result missing or too old.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Reachability measured from the network interfaces, refreshed at most every two seconds.</summary>
internal static class NetworkProbe
{
    private const long RefreshMs = 2000;
    private static NetworkAccess _last;
    private static long _measuredAt;
    /// <summary>
    /// Marks the first read, because a zero _measuredAt could pass for a recent measurement.
    /// </summary>
    private static bool _measured;

    public static NetworkAccess Current
    {
        get
        {
            // Frequency / 1000 is the ticks per millisecond, so this is a millisecond count that
            // wall-clock changes do not affect.
            long now = Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1000);
            if (!_measured || now - _measuredAt >= RefreshMs)
            {
                _last = Measure();
                _measuredAt = now;
                _measured = true;
            }
            return _last;
        }
    }

    private static NetworkAccess Measure()
    {
        try
        {
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkAccess.LocalNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        // Reached when no interface qualifies or the query fails; either result is cached alike.
        return NetworkAccess.None;
    }
}
