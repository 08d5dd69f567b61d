using System.Text;
using Ostrelan.Platform;

namespace Tavrin.Network;

/// <summary>
/// Counts refusals (of remote calls, of handshakes) per reason and source, and writes at most one warning line
/// per <see cref="Interval"/>, without a stack trace: the first refusal after a quiet interval at once, the
/// rest summed up once the interval is over (at the next refusal or <see cref="Sweep"/>). A hostile peer's
/// flood of refused calls then costs the log a line every few seconds, however fast it sends.
/// </summary>
/// <remarks>
/// Thread-safe: handshakes are refused on the network thread, calls on the main thread. The groups of one
/// interval are bounded (<see cref="MaxGroups"/>); further ones are counted as "more", so forged sources cannot
/// grow the table or the line.
/// </remarks>
internal sealed class RefusalSummary
{
    /// <summary>Distinct (reason, source) groups kept per interval.</summary>
    public const int MaxGroups = 64;

    /// <summary>Groups a line names; the rest it counts.</summary>
    public const int MaxGroupsPerLine = 8;

    private readonly object _lock = new();
    private readonly Dictionary<(string Reason, object? Source), long> _groups = new();
    private readonly string _prefix;
    private readonly string _what;
    private readonly INetworkClock _clock;
    private long _lastLine = long.MinValue / 2;
    private long _pending;
    private long _ungrouped;

    /// <param name="prefix">Put in front of each line ("[SERVER] ", say).</param>
    /// <param name="what">What is refused, in the plural ("remote calls").</param>
    public RefusalSummary(string prefix, string what, INetworkClock? clock = null, TimeSpan? interval = null)
    {
        _prefix = prefix;
        _what = what;
        _clock = clock ?? MonotonicNetworkClock.Instance;
        Interval = (interval ?? TimeSpan.FromSeconds(5)).Ticks;
    }

    /// <summary>Clock ticks between two lines.</summary>
    public long Interval { get; }

    /// <summary>Every refusal counted since the start.</summary>
    public long Total
    {
        get
        {
            lock (_lock)
                return _total;
        }
    }

    private long _total;

    /// <summary>Counts one refusal; <paramref name="source"/> (a connection, say) is named by its text in the line.</summary>
    public void Count(string reason, object? source = null)
    {
        lock (_lock)
        {
            _total++;
            _pending++;
            (string, object?) key = (reason, source);
            if (_groups.TryGetValue(key, out long count))
                _groups[key] = count + 1;
            else if (_groups.Count < MaxGroups)
                _groups[key] = 1;
            else
                _ungrouped++;
            WriteIfDue(_clock.Now);
        }
    }

    /// <summary>Writes what waited once the interval since the last line is over; cheap to call every step.</summary>
    public void Sweep()
    {
        lock (_lock)
        {
            if (_pending > 0)
                WriteIfDue(_clock.Now);
        }
    }

    private void WriteIfDue(long now)
    {
        if (now - _lastLine < Interval)
            return;
        _lastLine = now;
        var line = new StringBuilder(_prefix).Append("Refused ").Append(_pending).Append(' ').Append(_what).Append(':');
        int named = 0;
        long unnamed = _ungrouped;
        foreach (((string reason, object? source), long count) in _groups.OrderByDescending(g => g.Value))
        {
            if (named == MaxGroupsPerLine)
            {
                unnamed += count;
                continue;
            }
            line.Append(named == 0 ? " " : "; ").Append(count).Append(" × ").Append(reason);
            if (source is not null)
                line.Append(" (").Append(source).Append(')');
            named++;
        }
        if (unnamed > 0)
            line.Append("; ").Append(unnamed).Append(" more");
        PlatformLog.LogWarning(line.ToString());
        _groups.Clear();
        _pending = 0;
        _ungrouped = 0;
    }
}
