using VeskCo.Core;

/// <summary>
/// Process-wide configuration: environment, server flag, version, game port, scene names and message
/// timings. The server environment and the developer start screen write some values before the game
/// proper starts; everything else only reads them. Main thread, except reads from the network thread
/// of values written during start-up.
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
    private static int _major = BuiltInMajor;

    public static Environment ENV = Environment.Live;

    public static bool SERVER;

    /// <summary>Host of one of the makers' services: {0} the environment, {1} the service name.</summary>
    public static string SERVER_HOST = "{1}.{0}.ostrelan.invalid";

    public static int MINOR;

    public static int SERVER_PORT = 25006;

    public static bool IGNORE_MAINTENANCE;

    /// <summary>Where an offline client announces itself to find a LAN host (a loopback address keeps it on the machine).</summary>
    public static string LAN_BROADCAST_ADDRESS = "255.255.255.255";

    /// <summary>The UDP port LAN hosts listen on for announcements.</summary>
    public static int LAN_DISCOVERY_PORT = 25005;

    public static bool DebugColliders;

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
        get => _major + GameConfiguration.Instance.MajorVersionOffset;
        set => _major = value - GameConfiguration.Instance.MajorVersionOffset;
    }

    internal static int StoredMajor => _major;

    /// <summary>Puts every writable value back to its initial value; for tests.</summary>
    internal static void ResetForTests()
    {
        _major = BuiltInMajor;
        ENV = Environment.Live;
        SERVER = false;
        SERVER_HOST = "{1}.{0}.ostrelan.invalid";
        MINOR = 0;
        SERVER_PORT = 25006;
        IGNORE_MAINTENANCE = false;
        LAN_BROADCAST_ADDRESS = "255.255.255.255";
        LAN_DISCOVERY_PORT = 25005;
        DebugColliders = false;
    }
}
