using System.Net;
using System.Net.Sockets;

namespace Ostrelan.Platform.Web;

/// <summary>
/// Resolves a host name to its addresses without blocking the frame: the lookup runs on the thread pool and
/// its answer becomes visible on the main thread at a later frame start. An address literal is answered at
/// once. A coroutine can yield the lookup to wait for it.
/// </summary>
public sealed class HostLookup : CustomYieldInstruction
{
    private HostLookup(string host) => Host = host;

    public string Host { get; }

    public bool IsDone { get; private set; }

    /// <summary>The addresses found, IPv4 first; empty when the name did not resolve.</summary>
    public IReadOnlyList<IPAddress> Addresses { get; private set; } = [];

    /// <summary>Why the lookup found nothing, or null.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Starts the lookup. Main thread, with a running engine loop.</summary>
    public static HostLookup Start(string host)
    {
        var lookup = new HostLookup(host ?? string.Empty);
        if (IPAddress.TryParse(lookup.Host, out var literal))
        {
            lookup.Addresses = [literal];
            lookup.IsDone = true;
            return lookup;
        }

        if (string.IsNullOrWhiteSpace(lookup.Host))
        {
            lookup.Error = "empty host name";
            lookup.IsDone = true;
            return lookup;
        }

        _ = lookup.RunAsync(MainThreadQueue.Current);
        return lookup;
    }

    private async Task RunAsync(MainThreadQueue mainThread)
    {
        IReadOnlyList<IPAddress> found = [];
        string? error = null;
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(Host).ConfigureAwait(false);
            found = addresses.OrderBy(a => a.AddressFamily == AddressFamily.InterNetwork ? 0 : 1).ToArray();
            if (found.Count == 0)
                error = "no address";
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            error = e.Message;
        }

        mainThread.Post(() =>
        {
            Addresses = found;
            Error = error;
            IsDone = true;
        });
    }
}
