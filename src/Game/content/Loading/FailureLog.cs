using Tavrin.Log;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Logs a failure that repeats (a host that stays unreachable) once per kind per <see cref="Interval"/> seconds,
/// counting the ones held back, so a long outage stays readable. Main thread.
/// </summary>
public sealed class FailureLog
{
    public const float Interval = 30f;

    private readonly Func<float> _clock;
    private readonly Action<string> _write;
    private readonly Dictionary<string, (float At, int Held)> _last = new(StringComparer.Ordinal);

    /// <param name="clock">Seconds; the game's unscaled time.</param>
    /// <param name="write">Where a line goes; the error log unless given.</param>
    public FailureLog(Func<float> clock, Action<string>? write = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _write = write ?? (line => Log.Error(line));
    }

    /// <summary>Writes the line unless a line of this kind went out less than <see cref="Interval"/> seconds ago.</summary>
    public void Failed(string kind, string line)
    {
        float now = _clock();
        if (_last.TryGetValue(kind, out var last) && now - last.At < Interval)
        {
            _last[kind] = (last.At, last.Held + 1);
            return;
        }

        _write(last.Held > 0 ? $"{line} ({last.Held} more since the last report)" : line);
        _last[kind] = (now, 0);
    }

    /// <summary>The kind works again: its next failure is logged at once.</summary>
    public void Recovered(string kind) => _last.Remove(kind);
}
