using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Log;
using VeskCo.Core;

/// <summary>
/// The one analytics facade: every report of the game is an <see cref="AnalyticsEvent"/> handed to
/// <see cref="SendEvent"/>, which passes it to the recorder unless the process is a dedicated server or a
/// Windows or macOS desktop build. Also sends the hardware information, session and purchase events. One per
/// process, kept across scenes; a later copy removes itself. Main thread.
/// </summary>
public sealed class CustomAnalytics : Behaviour
{
    public const string NotInitialisedError = "Attempt to send event {0} but the FB SDK is not yet initialized.";
    public const string PurchaseNotInitialisedError = "Attempt to send event Purchase event but the FB SDK is not yet initialized.";
    public const string HardwareInformationEvent = "hardware_information";

    private static CustomAnalytics? Stored
    {
        get => GameSession.Of<KeptSlot<CustomAnalytics>>().Value;
        set => GameSession.Of<KeptSlot<CustomAnalytics>>().Value = value;
    }

    /// <summary>The live facade, or none.</summary>
    public static CustomAnalytics? Instance => Stored is { IsDestroyed: false } live ? live : null;

    /// <summary>Where events go; none drops them with the not-initialised error.</summary>
    public IAnalyticsRecorder? Recorder { get; set; }

    public AnalyticsServiceSettings? EventService { get; private set; }

    [Inject]
    public void Init(IAnalyticsRecorder? recorder = null, AnalyticsServiceSettings? eventService = null)
    {
        Recorder ??= recorder;
        if (eventService is not null && EventService is null)
        {
            EventService = eventService;
            EventService.Initialise(logging: true);
        }
    }

    /// <summary>The process's facade with the given recorder, made when there is none.</summary>
    public static CustomAnalytics Ensure(IAnalyticsRecorder? recorder = null, AnalyticsServiceSettings? eventService = null)
    {
        CustomAnalytics analytics = Instance ?? new SceneObject(nameof(CustomAnalytics)).AddComponent<CustomAnalytics>();
        analytics.Init(recorder, eventService);
        return analytics;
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
    }

    /// <summary>True on a dedicated server and on the Windows and macOS desktop builds; nothing is sent there.</summary>
    public static bool IsServerOrDesktop => IsServerOrDesktopFor(Config.SERVER, Application.PlatformName);

    /// <summary>Other desktops (Linux), the mobile platforms and the editor count as neither.</summary>
    public static bool IsServerOrDesktopFor(bool server, string platformName) => server || platformName is "WindowsPlayer" or "OSXPlayer";

    /// <summary>Where nothing is sent, at once; otherwise once the recorder is ready.</summary>
    public static bool IsReady => IsServerOrDesktop || Instance?.Recorder?.IsInitialised == true;

    public void SendEvent(AnalyticsEvent analyticsEvent)
    {
        if (IsServerOrDesktop)
            return;
        SendFacebookEvent(analyticsEvent);
    }

    /// <summary>The event to the recorder, without the server and desktop test (its callers make it).</summary>
    public static void SendFacebookEvent(AnalyticsEvent analyticsEvent)
    {
        Log.Debug($"FB LogAppEvent {analyticsEvent.Name}; parameters=()");
        if (Instance?.Recorder is not { IsInitialised: true } recorder)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NotInitialisedError, analyticsEvent.Name));
            return;
        }
        recorder.LogAppEvent(analyticsEvent.Name, analyticsEvent.EventValueToSum, analyticsEvent.EventParameters);
    }

    /// <summary>The device's processor, memory and graphics, as 21 parameters.</summary>
    public void SendHardwareInformationEvent() => SendEvent(HardwareInformation());

    public static AnalyticsEvent HardwareInformation()
    {
        var features = SystemInfo.Features;
        return new AnalyticsEvent(HardwareInformationEvent)
            .Add("os", SystemInfo.OperatingSystem)
            .Add("cpu_type", SystemInfo.ProcessorType)
            .Add("cpu_corecount", SystemInfo.ProcessorCount)
            .Add("cpu_frequency", SystemInfo.ProcessorFrequency)
            .Add("gfx_multithreaded", features.GraphicsMultiThreaded)
            .Add("gfx_device", SystemInfo.GraphicsDeviceType)
            .Add("gfx_shader", SystemInfo.GraphicsShaderLevel)
            .Add("gfx_version", SystemInfo.GraphicsDeviceVersion)
            .Add("gfx_memory", features.GraphicsMemorySize)
            .Add("gfx_max_texture_size", SystemInfo.MaxTextureSize)
            .Add("gfx_max_cubemap_size", SystemInfo.MaxCubemapSize)
            .Add("system_memory", SystemInfo.SystemMemorySize)
            .Add("gfx_feat_npot_support", features.NpotSupport)
            .Add("gfx_feat_2d_texture_array", features.Supports2DArrayTextures)
            .Add("gfx_feat_3d_textures", features.Supports3DTextures)
            .Add("gfx_feat_copytexture", features.CopyTextureSupport)
            .Add("gfx_feat_instancing", features.SupportsInstancing)
            .Add("gfx_feat_imageeffects", features.SupportsImageEffects)
            .Add("gfx_feat_sparse_texture", features.SupportsSparseTextures)
            .Add("gfx_feat_render_to_cubemap", features.SupportsRenderToCubemap)
            .Add("gfx_feat_3d_rendertexture", features.Supports3DRenderTextures);
    }

    public void StartSession() => SendEvent(new AnalyticsEvent("start_session"));

    /// <param name="sessionLength">Milliseconds.</param>
    public void EndSession(float sessionLength, string method) =>
        SendEvent(new AnalyticsEvent("end_session").Add("method", method).Add("session_time", sessionLength));

    /// <summary>A real-money purchase; the event's name is empty and unused.</summary>
    public void SendIAPEvent(string itemId, string currencyCode, float currencyAmount)
    {
        if (IsServerOrDesktop)
            return;
        var purchase = new AnalyticsEvent(string.Empty).Add("itemId", itemId);
        Log.Debug("FB LogAppEvent Purchase; parameters=()");
        if (Recorder is not { IsInitialised: true } recorder)
        {
            Log.Error(PurchaseNotInitialisedError);
            return;
        }
        recorder.LogPurchase(currencyAmount, currencyCode, purchase.EventParameters);
    }

    /// <summary>The account id goes to no back end.</summary>
    public void SetUserId(string userId)
    {
    }

    /// <summary>"(k=v,k=v)" in dictionary order when the event has parameters; the text is left alone otherwise.</summary>
    public static void GetParametersAsString(AnalyticsEvent analyticsEvent, ref string text)
    {
        if (analyticsEvent.EventParameters.Count == 0)
            return;
        text = "(" + string.Join(",", analyticsEvent.EventParameters.Select(p => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}={1}", p.Key, p.Value))) + ")";
    }
}
