using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Utils.FsStats;

namespace VeskCo.Utils;

/// <summary>Whether the device has the storage a download needs; the free space is asked once, at construction.</summary>
public sealed class SufficientDiskSpaceCheck
{
    public const string EventName = "disk_space_check";

    private const string _firstCheckCompleteKey = "first_disk_space_check_complete";
    private const long _mib = 1_048_576;

    public SufficientDiskSpaceCheck(long requiredBytes)
    {
        RequiredBytes = requiredBytes;
        AvailableBytes = FsStatsUtil.GetAvailableBytes();
        Pass = AvailableBytes >= RequiredBytes;
    }

    private sealed class State : GameSession.IOutlivesRestart
    {
        public Action<string, IReadOnlyDictionary<string, object>>? AnalyticsSink;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>
    /// Where analytics events go. Desktop and server builds send none, so nothing is set there; a mobile
    /// analytics layer (or a test) sets it.
    /// </summary>
    public static Action<string, IReadOnlyDictionary<string, object>>? AnalyticsSink
    {
        get => S.AnalyticsSink;
        set => S.AnalyticsSink = value;
    }

    public long RequiredBytes { get; }

    public long AvailableBytes { get; }

    public bool Pass { get; }

    /// <summary>Reports the check (sizes in whole MiB); the first report of an installation says so, once.</summary>
    public void SendToAnalytics()
    {
        bool isFirst = Preferences.GetInt(_firstCheckCompleteKey, 0) == 0;
        var fields = new Dictionary<string, object>
        {
            ["pass"] = Pass,
            ["required"] = RequiredBytes / _mib,
            ["available"] = AvailableBytes / _mib,
            ["is_first"] = isFirst,
        };
        AnalyticsSink?.Invoke(EventName, fields);
        if (isFirst)
        {
            Preferences.SetInt(_firstCheckCompleteKey, 1);
            Preferences.Save();
        }
    }
}
