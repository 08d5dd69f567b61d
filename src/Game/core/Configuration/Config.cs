using VeskCo.Core;

/// <summary>
/// Process-wide configuration: environment, server flag, version, game port, scene names and message
/// timings. The server environment and the developer start screen write some values before the game
/// proper starts; everything else only reads them. Held by the game session. Main thread, except reads
/// from the network thread of values written during start-up.
/// </summary>
public static class Config
{
    public enum Environment
    {
        None = 0,
        Dev = 1,
        Live = 2,
        Offline = 3,
    }

    private const int BuiltInMajor = 44;

    // Given at start-up, so a restart keeps them.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public int Major = BuiltInMajor;
        public Environment Env = Environment.Live;
        public bool Server;
        public string ServerHost = "{1}.{0}.ostrelan.invalid";
        public int Minor;
        public int ServerPort = 25006;
        public bool IgnoreMaintenance;
        public string LanBroadcastAddress = "255.255.255.255";
        public int LanDiscoveryPort = 25005;
        public bool DebugColliders;
        public bool DebugFogOff;
    }

    private static State S => GameSession.Of<State>();

    public static Environment ENV
    {
        get => S.Env;
        set => S.Env = value;
    }

    public static bool SERVER
    {
        get => S.Server;
        set => S.Server = value;
    }

    /// <summary>Host of one of the makers' services: {0} the environment, {1} the service name.</summary>
    public static string SERVER_HOST
    {
        get => S.ServerHost;
        set => S.ServerHost = value;
    }

    public static int MINOR
    {
        get => S.Minor;
        set => S.Minor = value;
    }

    public static int SERVER_PORT
    {
        get => S.ServerPort;
        set => S.ServerPort = value;
    }

    public static bool IGNORE_MAINTENANCE
    {
        get => S.IgnoreMaintenance;
        set => S.IgnoreMaintenance = value;
    }

    /// <summary>Where an offline client announces itself to find a LAN host (a loopback address keeps it on the machine).</summary>
    public static string LAN_BROADCAST_ADDRESS
    {
        get => S.LanBroadcastAddress;
        set => S.LanBroadcastAddress = value;
    }

    /// <summary>The UDP port LAN hosts listen on for announcements.</summary>
    public static int LAN_DISCOVERY_PORT
    {
        get => S.LanDiscoveryPort;
        set => S.LanDiscoveryPort = value;
    }

    public static bool DebugColliders
    {
        get => S.DebugColliders;
        set => S.DebugColliders = value;
    }

    /// <summary>A developer's view: maps draw without fog, to compare the fog's share of a picture.</summary>
    public static bool DebugFogOff
    {
        get => S.DebugFogOff;
        set => S.DebugFogOff = value;
    }

    public const int MAP_VERSION = 4;
    public const bool Loggly = true;
    public const string LogglyTag = "game_server";
    public const int DEFAULT_CONTROLS_PRESET = 0;
    public const string Platform = "Android";
    public const float MAIN_MESSAGE_DURATION = 3.65f;
    public const float PRIMARY_XP_MESSAGE_DURATION = 3.65f;
    public const float SECONDARY_XP_MESSAGE_DURATION = 3.65f;
    public const float SECONDARY_XP_MESSAGE_DELAY = 1.5f;
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";
    public const string ServerScene = "Server";
    public const string DEV_ADDRESS = "127.0.0.1";
    public const string APPLE_STORE_LINK = "https://apps.apple.com/app/ostrelan/id0000000000";
    public const string ANDROID_STORE_LINK = "https://play.google.com/store/apps/details?id=com.veskco.ostrelan";
    public const string TESTFLIGHT_STORE_LINK = "https://testflight.apple.com/join/ostrelan";
    public const string GOOGLEPLAY_LINK = ANDROID_STORE_LINK;
    public const string FACEBOOK_MESSENGER_LINK = "https://m.me/ostrelan";
    public const string FACEBOOK_LINK = "https://www.facebook.com/ostrelan";
    public const string TWITTER_LINK = "https://twitter.com/ostrelan";
    public const string YOUTUBE_LINK = "https://www.youtube.com/@ostrelan";
    public const string DISCORD_LINK = "https://discord.gg/ostrelan";

    public static bool LIVE => ENV == Environment.Live;

    /// <summary>The backend environment; reads and writes the build configuration's value.</summary>
    public static string SERVER_ENV
    {
        get => GameConfiguration.Instance.ApplicationEnvironment;
        set => GameConfiguration.Instance.ApplicationEnvironment = value;
    }

    /// <summary>44 plus the build's offset; assigning v makes later reads return v.</summary>
    public static int MAJOR
    {
        get => S.Major + GameConfiguration.Instance.MajorVersionOffset;
        set => S.Major = value - GameConfiguration.Instance.MajorVersionOffset;
    }

    internal static int StoredMajor => S.Major;
}
