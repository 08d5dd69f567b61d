using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// The analytics play session: started one frame into the first loading run, ended on quit or when the player
/// idles (<see cref="ActivityDetection"/>). A trip to the background saves the session id to an enciphered
/// file; a return after more than a minute ends the old session and starts a new one, keeping the id when the
/// absence was short enough. One per process, kept across scenes; clients only. Main thread.
/// </summary>
public sealed class AnalyticsSession : Behaviour
{
    public const int SessionBreakingPauseDurationSeconds = 60;

    /// <summary>A saved session older than this is not resumed.</summary>
    public static readonly TimeSpan Expiry = TimeSpan.FromSeconds(330);

    public const string TimeNotInitialisedError = "startedTime not initialized";

    // The file key's built-in parts: any fixed pair works as long as saving and loading share it.
    private static readonly byte[] KeyBase = [0x4f, 0x73, 0x74, 0x72, 0x65, 0x6c, 0x61, 0x6e];
    private const string KeyText = "nolesseskv";

    private DateTime _startTime;
    private DateTime _lastActive;
    private DateTime? _backgroundSince;
    private bool _loadingSeen;

    private static AnalyticsSession? Stored
    {
        get => GameSession.Of<KeptSlot<AnalyticsSession>>().Value;
        set => GameSession.Of<KeptSlot<AnalyticsSession>>().Value = value;
    }

    /// <summary>The live session keeper, or none.</summary>
    public static AnalyticsSession? Instance => Stored is { IsDestroyed: false } live ? live : null;

    /// <summary>The session id, a lower-case GUID; unset until <see cref="SetID"/>.</summary>
    public string? ID { get; private set; }

    public bool Started { get; private set; }

    /// <summary>The local time; tests set a manual clock.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The process's session keeper, made (with its idle watch) when there is none. Nothing on a server.</summary>
    public static AnalyticsSession? Ensure()
    {
        if (Config.SERVER)
            return null;
        if (Instance is { } live)
            return live;
        var keeper = new SceneObject(nameof(AnalyticsSession));
        var session = keeper.AddComponent<AnalyticsSession>();
        keeper.AddComponent<ActivityDetection>();
        return session;
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(SceneObject);
            return;
        }
        Stored = this;
        DontDestroyOnLoad(SceneObject);
        _lastActive = Now();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    protected override void Update()
    {
        if (!Config.SERVER)
            _lastActive = Now();
    }

    /// <summary>The first loading run of the process starts the session a frame after it begins.</summary>
    public void StartWithFirstLoading()
    {
        if (_loadingSeen)
            return;
        _loadingSeen = true;
        StartCoroutine(StartNextFrame());
    }

    private System.Collections.IEnumerator StartNextFrame()
    {
        yield return null;
        StartSession(isResuming: false);
    }

    public void StartSession(bool isResuming)
    {
        if (Config.SERVER || (Started && !isResuming))
            return;
        Started = true;
        _startTime = Now();
        Facade?.StartSession();
    }

    public void SessionTimeOut()
    {
        if (!Config.SERVER)
            EndSession("timeout");
    }

    public void EndSession(string method) => EndSession(method, Now());

    private void EndSession(string method, DateTime at)
    {
        Started = false;
        float time = SessionTimeUntil(at);
        PlatformLog.Log("session time (milliseconds): " + time.ToString(CultureInfo.InvariantCulture));
        Facade?.EndSession(time, method);
    }

    /// <summary>Milliseconds since the session started.</summary>
    public float GetSessionTime() => SessionTimeUntil(Now());

    private float SessionTimeUntil(DateTime at)
    {
        if (_startTime == default)
        {
            Log.Error(TimeNotInitialisedError);
            return 0f;
        }
        return (float)(at - _startTime).TotalMilliseconds;
    }

    public string GetID()
    {
        if (ID is null)
            SetID();
        return ID!;
    }

    /// <summary>The saved session's id when it may be resumed, else a new one.</summary>
    public void SetID()
    {
        if (!LoadLocalSession())
            ID = Guid.NewGuid().ToString("D");
    }

    /// <summary>
    /// Resumes the saved session when it ended less than the expiry span ago: takes its id (which may be unset)
    /// and deletes the file. A file that cannot be read as a saved session counts as none and is left for the
    /// next save to replace.
    /// </summary>
    public bool LoadLocalSession()
    {
        string path = Persistent.GetSessionPath();
        try
        {
            CreateSessionDirectoryIfNeeded();
            if (!File.Exists(path))
                return false;
            if (new FileInfo(path).LinkTarget is not null)
            {
                Log.Warning("The analytics session file is a link; ignored");
                return false;
            }
            string text = File.ReadAllText(path);
            if (text.Length == 0)
                return false;
            if (JsonNode.Parse(StringUtils.Decrypt(text, GetKey(), GetKey())) is not JsonObject saved ||
                saved["end_time"] is not JsonValue endValue || !endValue.TryGetValue(out string? endText) ||
                !DateTime.TryParseExact(endText, "r", CultureInfo.InvariantCulture, DateTimeStyles.None, out var endTime))
            {
                Log.Warning("The analytics session file is not a saved session; a new session begins");
                return false;
            }
            DateTime now = Now();
            if (now - Expiry > endTime || endTime > now + Expiry)
                return false;
            string? id = saved["id"] is JsonValue idValue && idValue.TryGetValue(out string? idText) ? idText : null;
            File.Delete(path);
            ID = id;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or CryptographicException or JsonException)
        {
            Log.Warning("The analytics session file could not be read (" + e.GetType().Name + "); a new session begins");
            return false;
        }
    }

    /// <summary>Writes {"end_time", "id"} enciphered to the session file, replacing any earlier one.</summary>
    public void SaveSessionLocally()
    {
        var saved = new JsonObject
        {
            ["end_time"] = Now().ToString("r", CultureInfo.InvariantCulture),
            ["id"] = ID,
        };
        string path = Persistent.GetSessionPath();
        try
        {
            CreateSessionDirectoryIfNeeded();
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, StringUtils.Encrypt(saved.ToJsonString(), GetKey(), GetKey()));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The analytics session could not be saved: " + e.Message);
        }
    }

    /// <summary>The session file's 8-byte key and vector, built anew at each use.</summary>
    public static byte[] GetKey()
    {
        var key = (byte[])KeyBase.Clone();
        char[] reversed = KeyText.ToCharArray();
        Array.Reverse(reversed);
        byte[] ascii = Encoding.ASCII.GetBytes(reversed);
        Array.Copy(ascii, key, Math.Min(8, ascii.Length));
        return key;
    }

    public static string CreateSessionDirectoryIfNeeded()
    {
        string directory = Persistent.GetDirPath(Persistent.SESSION_DIR);
        Directory.CreateDirectory(directory);
        return directory;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Config.SERVER)
            return;
        if (paused)
        {
            _backgroundSince = _lastActive;
            SaveSessionLocally();
            return;
        }

        DateTime now = Now();
        DateTime left = _backgroundSince ?? _lastActive;
        _backgroundSince = null;
        _lastActive = now;
        if ((now - left).TotalSeconds <= SessionBreakingPauseDurationSeconds)
            return;
        // The session that ran when the app left ends there, so none is left without its end.
        if (Started)
            EndSession("timeout", left);
        SetID();
        StartSession(isResuming: true);
    }

    protected override void OnApplicationQuit()
    {
        // A session the idle watch already ended has had its end.
        if (!Config.SERVER && Started)
            EndSession("quit");
    }

    private static CustomAnalytics? Facade => CustomAnalytics.Instance;
}
