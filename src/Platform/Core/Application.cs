using System.Globalization;

namespace Ostrelan.Platform;

/// <summary>
/// The application's device questions and life notices. Hosts report pause, focus and quit here;
/// the notices reach every enabled behaviour that handles them and every engine system.
/// </summary>
public static class Application
{
    private static string? _persistentDataPath;
    private static bool? _isMobile;

    /// <summary>Product name; names the user data folder. Set by the executable before first use.</summary>
    public static string ProductName { get; set; } = "Game";

    /// <summary>True on a phone or tablet; a desktop build may pretend for testing.</summary>
    public static bool IsMobilePlatform
    {
        get => _isMobile ?? (OperatingSystem.IsAndroid() || OperatingSystem.IsIOS());
        set => _isMobile = value;
    }

    /// <summary>"Android", "IPhonePlayer", "WindowsPlayer", "OSXPlayer" or "LinuxPlayer".</summary>
    public static string PlatformName
    {
        get
        {
            if (OperatingSystem.IsAndroid()) return "Android";
            if (OperatingSystem.IsIOS()) return "IPhonePlayer";
            if (OperatingSystem.IsWindows()) return "WindowsPlayer";
            if (OperatingSystem.IsMacOS()) return "OSXPlayer";
            return "LinuxPlayer";
        }
    }

    /// <summary>
    /// How the device reaches the internet. A desktop has no carrier data plan: it always counts as on a local
    /// network (a request that finds no network fails on its own).
    /// </summary>
    public static NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>True when no window is drawn (dedicated server, tests).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>
    /// The folder for the user's files: the OSTRELAN_DATA_DIR environment variable when set, else the
    /// platform's per-user data folder with the product name. Created on first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                var fromEnv = Environment.GetEnvironmentVariable("OSTRELAN_DATA_DIR");
                _persistentDataPath = !string.IsNullOrEmpty(fromEnv)
                    ? fromEnv
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductName);
            }

            Directory.CreateDirectory(_persistentDataPath);
            return _persistentDataPath;
        }
        set => _persistentDataPath = value;
    }

    /// <summary>The system language's English name, such as "English" or "German".</summary>
    public static string SystemLanguage
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            if (culture.Equals(CultureInfo.InvariantCulture))
                return "English";
            var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
            return string.IsNullOrEmpty(neutral.EnglishName) || neutral.Equals(CultureInfo.InvariantCulture) ? "English" : neutral.EnglishName;
        }
    }

    public static string? GetEnvironmentVariable(string name) => Environment.GetEnvironmentVariable(name);

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool IsQuitting { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    private sealed class FrameRateState
    {
        public int TargetFrameRate = -1;
    }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host. The host follows changes while running; kept by the world.</summary>
    public static int TargetFrameRate
    {
        get => Engine.State<FrameRateState>().TargetFrameRate;
        set => Engine.State<FrameRateState>().TargetFrameRate = value;
    }

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>
    /// Opens an absolute http or https address in the device's browser; any other text is refused and logged. The
    /// address goes to the opener as one argument, never through a shell. Headless, nothing is opened. False
    /// when refused or when no opener could be started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            PlatformLog.LogWarning("Refused to open \"" + (url ?? string.Empty) + "\": not an http or https address");
            return false;
        }

        var opener = Engine.State<UrlOpening>().Opener;
        if (opener is not null)
            return opener(uri);
        if (IsHeadless)
        {
            PlatformLog.Log("Would open " + uri.AbsoluteUri + " (no window)");
            return false;
        }

        try
        {
            var start = new System.Diagnostics.ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = "explorer.exe";
            }
            else
            {
                start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }

            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = System.Diagnostics.Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            PlatformLog.LogError("Could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>What opens addresses in place of the device's browser (a test's recorder); null for the browser.</summary>
    public static Func<Uri, bool>? UrlOpener
    {
        get => Engine.State<UrlOpening>().Opener;
        set => Engine.State<UrlOpening>().Opener = value;
    }

    /// <summary>An absolute http or https address with a host and no control characters or spaces (<see cref="WebAddress"/>).</summary>
    public static bool IsWebAddress(string? text, out Uri uri) => WebAddress.TryParse(text, out uri);

    private sealed class UrlOpening
    {
        public Func<Uri, bool>? Opener;
    }

    /// <summary>Host notice: the application was paused or resumed.</summary>
    public static void NotifyPause(bool paused)
    {
        IsPaused = paused;
        Engine.World.Pausers.Dispatch(paused, static (b, p) => b.OnApplicationPause(p));
    }

    /// <summary>Host notice: the application gained or lost focus.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        IsFocused = hasFocus;
        Engine.World.Focusers.Dispatch(hasFocus, static (b, f) => b.OnApplicationFocus(f));
    }

    /// <summary>Host notice, once: the application is quitting. Behaviours first, then the systems.</summary>
    public static void NotifyQuit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        var world = Engine.World;
        world.Quitters.Dispatch(0, static (b, _) => b.OnApplicationQuit());
        EngineLoop.ForSystems(world, static s => s.OnQuit());
        Preferences.SaveOnQuit();
    }

    internal static void ResetState()
    {
        IsPaused = false;
        IsFocused = true;
        IsQuitting = false;
        QuitRequested = false;
        ExitCode = 0;
        _isMobile = null;
    }
}
