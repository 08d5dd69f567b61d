using System.Net;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Ostrelan.Services;

/// <summary>
/// The local CDN: each region is a loopback port of its own serving the built bundles. The ports are known once
/// the services listen (a port of 0 picks a free one), so the region list is made at each request.
/// </summary>
public sealed class CdnRegions
{
    private readonly List<(string Region, ListenOptions Listen)> _regions = new();

    /// <summary>Bytes per second a region sends at most; 0 sends as fast as it can.</summary>
    public long BytesPerSecond { get; init; }

    /// <summary>Rates of single regions by name, over <see cref="BytesPerSecond"/>; 0 sends as fast as it can.</summary>
    public IReadOnlyDictionary<string, long> RegionBytesPerSecond { get; init; } = new Dictionary<string, long>(StringComparer.Ordinal);

    /// <summary>The rate of the region listening on a port: its own when it has one, else the common one.</summary>
    public long BytesPerSecondAt(int port)
    {
        foreach (var (region, listen) in _regions)
        {
            if (Port(listen) == port)
                return RegionBytesPerSecond.TryGetValue(region, out long rate) ? rate : BytesPerSecond;
        }

        return BytesPerSecond;
    }

    /// <summary>The data service's own listener.</summary>
    public ListenOptions? Main { get; set; }

    /// <summary>The data service's port once listening.</summary>
    public int MainPort => Main is null ? 0 : Port(Main);

    public void Add(string region, ListenOptions listen) => _regions.Add((region, listen));

    /// <summary>The regions with their "127.0.0.1:port" hosts.</summary>
    public IEnumerable<(string Region, string Host)> Hosts =>
        _regions.Select(r => (r.Region, "127.0.0.1:" + Port(r.Listen)));

    /// <summary>True when a connection came in on a region's port.</summary>
    public bool IsRegionPort(int port) => _regions.Any(r => Port(r.Listen) == port);

    private static int Port(ListenOptions listen) => listen.IPEndPoint?.Port ?? 0;
}
