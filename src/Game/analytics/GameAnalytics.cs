using VeskCo.Core;

/// <summary>
/// The per-match values events can carry: the map (which reaches events through <see cref="AnalyticsEvent.AddGame"/>),
/// its version, a bullet counter and the statistics overlay's frame-rate and ping samples. Kept for the process.
/// </summary>
public static class GameAnalytics
{
    public const string NoMap = "nam";

    private sealed class State : GameSession.IOutlivesRestart
    {
        public string Map = NoMap;
        public string MapVersion = string.Empty;
        public int BulletCounter;
        public readonly List<float> FPSs = new();
        public readonly List<float> Pings = new();
    }

    private static State S => GameSession.Of<State>();

    public static string Map
    {
        get => S.Map;
        set => S.Map = value ?? string.Empty;
    }

    public static string MapVersion
    {
        get => S.MapVersion;
        set => S.MapVersion = value ?? string.Empty;
    }

    public static int BulletCounter => S.BulletCounter;

    public static List<float> FPSs => S.FPSs;

    public static List<float> Pings => S.Pings;

    /// <summary>Back to no map and no bullets; the samples stay.</summary>
    public static void Init()
    {
        S.BulletCounter = 0;
        S.Map = NoMap;
        S.MapVersion = string.Empty;
    }

    public static int IncrementBulletId() => S.BulletCounter++;
}
