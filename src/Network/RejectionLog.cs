using System.Net;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Network.Transports;

namespace Tavrin.Network;

/// <summary>
/// Counts what is dropped from outside, per source and reason, and writes at most one summary line per source
/// every <see cref="ReportInterval"/>, as a warning without a stack trace: dropping hostile input is expected
/// work, and a flood must not turn into a flood of log lines. A quiet source's first rejections are reported at
/// the owner's next <see cref="ReportDue"/> (after each receive pass), so one bad datagram makes one line.
/// </summary>
/// <remarks>
/// One thread only. Sources are bounded (the longest-quiet one is forgotten), and so are the lines of one
/// interval: beyond <see cref="MaxLinesPerInterval"/>, the remaining sources are folded into one line, so
/// forged source addresses cannot multiply the log either.
/// </remarks>
internal sealed class RejectionLog
{
    public const int MaxSources = 1024;

    public const int MaxLinesPerInterval = 20;

    public static readonly long ReportInterval = 5 * TimeSpan.TicksPerSecond;

    private readonly Dictionary<IPAddress, Source> _sources = new();
    private readonly List<IPAddress> _due = new();
    private readonly string _prefix;
    private long _intervalStart = long.MinValue / 2;
    private int _lines;
    private long _lastSweep = long.MinValue / 2;
    private long _folded;
    private int _foldedSources;

    private readonly bool _immediate;

    /// <param name="immediate">Report a quiet source's first rejection at once, for owners that handle one message at a time.</param>
    public RejectionLog(string prefix, bool immediate = false)
    {
        _prefix = prefix;
        _immediate = immediate;
    }

    /// <summary>Every rejection counted since the start.</summary>
    public long Total { get; private set; }

    public void Count(IPAddress source, Rejection reason, long now)
    {
        Total++;
        if (!_sources.TryGetValue(source, out Source? entry))
        {
            if (_sources.Count >= MaxSources)
                AddressTables.ForgetQuietest(_sources, static s => s.Last);
            entry = new Source { Reported = long.MinValue / 2 };
            _sources.Add(source, entry);
        }
        entry.Counts[(int)reason]++;
        entry.Pending++;
        entry.Last = now;
        if (!entry.Due && now - entry.Reported >= ReportInterval)
        {
            entry.Due = true;
            _due.Add(source);
        }
        if (_immediate)
            ReportDue(now);
    }

    /// <summary>Reports the sources whose interval was over when they were last counted.</summary>
    public void ReportDue(long now)
    {
        if (_due.Count == 0)
            return;
        foreach (IPAddress address in _due)
        {
            if (_sources.TryGetValue(address, out Source? entry) && entry.Due)
                Report(address, entry, now);
        }
        _due.Clear();
    }

    /// <summary>Reports what waited since a source's last line, once its interval is over; cheap to call every tick.</summary>
    public void Sweep(long now)
    {
        if (now - _lastSweep < ReportInterval)
            return;
        _lastSweep = now;
        ReportDue(now);
        foreach ((IPAddress address, Source entry) in _sources)
        {
            if (entry.Pending > 0 && now - entry.Reported >= ReportInterval)
                Report(address, entry, now);
        }
        if (_foldedSources > 0 && _lines < MaxLinesPerInterval)
        {
            PlatformLog.LogWarning($"{_prefix}Dropped {_folded} datagrams or messages from {_foldedSources} more sources");
            _lines++;
            _folded = 0;
            _foldedSources = 0;
        }
    }

    private void Report(IPAddress address, Source entry, long now)
    {
        if (now - _intervalStart >= ReportInterval)
        {
            _intervalStart = now;
            _lines = 0;
        }
        entry.Reported = now;
        entry.Due = false;
        if (_lines >= MaxLinesPerInterval)
        {
            _folded += entry.Pending;
            _foldedSources++;
            entry.Clear();
            return;
        }
        _lines++;
        var line = new StringBuilder(_prefix).Append("Dropped from ").Append(address).Append(':');
        bool first = true;
        for (int i = 0; i < entry.Counts.Length; i++)
        {
            if (entry.Counts[i] == 0)
                continue;
            line.Append(first ? " " : ", ").Append(entry.Counts[i]).Append(' ').Append(Rejections.Describe((Rejection)i));
            first = false;
        }
        PlatformLog.LogWarning(line.ToString());
        entry.Clear();
    }

    private sealed class Source
    {
        public readonly long[] Counts = new long[Rejections.Count];
        public long Pending;
        public long Reported;
        public long Last;
        public bool Due;

        public void Clear()
        {
            Array.Clear(Counts);
            Pending = 0;
        }
    }
}
