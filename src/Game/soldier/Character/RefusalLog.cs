using Ostrelan.Platform;
using Tavrin.Network;

/// <summary>
/// Logs the calls the server refuses from a soldier's owner, at most once a second per soldier with the
/// number held back meanwhile, so a flood of forged calls cannot flood the log.
/// </summary>
internal sealed class RefusalLog
{
    private const double Interval = 1.0;

    private double _lastLogged = double.NegativeInfinity;
    private int _held;

    public int Total { get; private set; }

    public void Refused(CharacterBehaviour soldier, NetworkConnection sender, string call, string reason)
    {
        Total++;
        double now = Time.RealtimeSinceStartupAsDouble;
        if (now - _lastLogged < Interval)
        {
            _held++;
            return;
        }
        string held = _held > 0 ? $" ({_held} more refused since the last report)" : string.Empty;
        PlatformLog.LogWarning($"[SERVER] Refused {call} of {soldier} from {sender}: {reason}{held}");
        _lastLogged = now;
        _held = 0;
    }
}
