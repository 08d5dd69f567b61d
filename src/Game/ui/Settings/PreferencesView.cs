/*
 * Loads the stored switches into observable fields, stores them again when the player flips one,
 * and fetches the address of the privacy page. The toggle handlers take the new value from the
 * field, so the field must change before its handler is called. A privacy request ends in one of
 * three ways, an address, a failure or the overlay's time-out; all of them go through Answered,
 * which lets only the first act. The pending state lives in IsOpeningPrivacyUrl, _privacyRequest
 * and _privacyOverlay together.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Context;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The settings screen's Preferences tab: five switches on mirrored bool settings (on by default), the
/// download choice with its info, the player's data-privacy page and the version label. Main thread.
/// </summary>
public class PreferencesView : View
{
    /// <summary>
    /// The five keys are the names the choices are stored under: with a changed key the saved value
    /// is no longer found and the switch falls back to on.
    /// </summary>
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";
    public const string AutoShootKey = "AutoShoot";
    public const string FpsCounterKey = "FPS Counter";
    public const string PingCounterKey = "Ping Counter";
    public const string VersionKey = "settings_preferences_version";
    public const string PrivacyFailedWarning = "Failed to get data privacy url: {0}";
    public const string TimedOut = "timed out";

    /// <summary>How long the privacy request may keep the loading overlay up.</summary>
    public const float PrivacyTimeOut = 10f;

    public readonly ViewField<bool> MusicOption = new(true);
    public readonly ViewField<bool> SoundFXOption = new(true);
    public readonly ViewField<bool> AutoShootOption = new(true);
    public readonly ViewField<bool> FPSOption = new(true);
    public readonly ViewField<bool> PingOption = new(true);
    public readonly ViewField<int> DownloadOption = new(Configs.SettingsConstant.WiFiNData);
    public readonly ViewField<string> VersionText = new(string.Empty);
    public readonly ViewField<bool> IsOpeningPrivacyUrl = new(false);

    private IOverlayManager? _overlayManager;
    private UISounds? _uiSounds;
    private IDownloadChoice? _downloads;
    private IDataPrivacy? _privacy;
    private ILoadingOverlay? _privacyOverlay;

    // Tells the answer of the request now pending from a late answer of one that timed out.
    private int _privacyRequest;

    [Inject]
    public void Init([InjectOptional] IOverlayManager? overlayManager, [InjectOptional] UISounds? uiSounds,
        [InjectOptional] IDownloadChoice? downloads, [InjectOptional] IDataPrivacy? privacy, [InjectOptional] IAnalyticsRecorder? recorder)
    {
        _overlayManager = overlayManager;
        _uiSounds = uiSounds;
        _downloads = downloads;
        // A recorder that also implements IDataPrivacy stands in when no privacy service was
        // injected; with neither, the field stays null and OpenPrivacyUrl reports a failure.
        _privacy = privacy ?? recorder as IDataPrivacy;
    }

    public IOverlayManager? Overlays
    {
        get => _overlayManager ?? OverlayManager.Instance;
        set => _overlayManager = value;
    }

    public UISounds? Sounds
    {
        get => _uiSounds ?? UISounds.Instance;
        set => _uiSounds = value;
    }

    public IDownloadChoice? Downloads
    {
        get => _downloads;
        set => _downloads = value;
    }

    public IDataPrivacy? Privacy
    {
        get => _privacy;
        set => _privacy = value;
    }

    public override void Initialize()
    {
        base.Initialize();
        IsOpeningPrivacyUrl.Value = false;
        UpdateUI();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateUI();
    }

    public void UpdateUI()
    {
        MusicOption.Value = Settings.GetBool(MusicKey, true);
        SoundFXOption.Value = Settings.GetBool(SoundKey, true);
        AutoShootOption.Value = Settings.GetBool(AutoShootKey, true);
        FPSOption.Value = Settings.GetBool(FpsCounterKey, true);
        PingOption.Value = Settings.GetBool(PingCounterKey, true);
        // The shown value is passed as the default, so a player who never chose keeps it; without
        // a downloader the field is left alone.
        if (_downloads is not null)
            DownloadOption.Value = _downloads.GetDownloadConfiguration(DownloadOption.Value);
        VersionText.Value = FormatVersion(Localisation._(VersionKey, "{0}.{1}"), Config.MAJOR, Config.MINOR);
    }

    /// <summary>The version label: a text without placeholders is shown as it is.</summary>
    public static string FormatVersion(string format, int major, int minor)
    {
        try
        {
            // With "{0}.{1}", 2 and 5 this gives 2.5. A translation with a stray brace or a {2}
            // throws and is shown raw.
            return string.Format(CultureInfo.InvariantCulture, format, major, minor);
        }
        catch (FormatException)
        {
            PlatformLog.LogWarning($"The version text \"{format}\" is not a format for the major and minor version");
            return format;
        }
    }

    public void MusicToggled() => Toggled(MusicKey, MusicOption.Value);

    public void AutoShootToggled() => Toggled(AutoShootKey, AutoShootOption.Value);

    public void FPSToggled() => Toggled(FpsCounterKey, FPSOption.Value);

    public void PingToggled() => Toggled(PingCounterKey, PingOption.Value);

    // Stored first: the tap goes through the sound gate, so it is heard only when sound is now on.
    public void SoundFXToggled()
    {
        Settings.SetBool(SoundKey, SoundFXOption.Value);
        PlayTapSound();
    }

    private void Toggled(string key, bool value)
    {
        PlayTapSound();
        Settings.SetBool(key, value);
    }

    /// <summary>
    /// Index 0 means Wi-Fi and mobile data; index 1, like any other value, is stored as Wi-Fi only.
    /// </summary>
    public void DownloadOptionChanged(int index)
    {
        DownloadOption.Value = index;
        _downloads?.SetDownloadConfiguration(wifiOnly: index != Configs.SettingsConstant.WiFiNData);
    }

    public void DownloadOptionInfoChanged()
    {
        PlayTapSound();
        if (Overlays?.GetOverlay<InfoPopupModern>() is { } popup)
            popup.Show(Localisation._("popup_download_preferences_title", "Downloads"),
                Localisation._("popup_download_preferences_description", "Choose whether game content may download over mobile data."),
                Localisation._("popup_download_preferences_button", "OK"));
    }

    public void OpenPrivacyUrl()
    {
        PlayTapSound();
        // One request at a time: a tap while one is pending is heard but starts nothing.
        if (IsOpeningPrivacyUrl.Value)
            return;
        int request = ++_privacyRequest;
        _privacyOverlay = Overlays?.GetOverlay<ILoadingOverlay>();
        // Set before the overlay and the fetch, because Answered drops whatever comes while it is
        // false, even an answer given during the call itself.
        IsOpeningPrivacyUrl.Value = true;
        // A request that never settles gives up with the overlay's time-out.
        _privacyOverlay?.Show(PrivacyTimeOut, () => Answered(request, () => FailedToOpen(TimedOut)), string.Empty, false, false, false);
        if (_privacy is null)
        {
            Answered(request, () => FailedToOpen("no data-privacy service"));
            return;
        }
        // A throw counts as a failed answer. If the service had already answered before throwing,
        // the flag is down and this second answer is ignored.
        try
        {
            _privacy.FetchPrivacyUrl(url => Answered(request, () => OpenUrl(url)), reason => Answered(request, () => FailedToOpen(reason)));
        }
        catch (Exception e)
        {
            Answered(request, () => FailedToOpen(e.Message));
        }
    }

    /// <summary>
    /// Request 1 times out and clears the flag, so its late answer is dropped. If the player has
    /// started request 2 meanwhile, the flag is up again, but 1 no longer equals _privacyRequest.
    /// Both conditions are needed, and each answer has to clear the flag itself.
    /// </summary>
    private void Answered(int request, Action answer)
    {
        if (request != _privacyRequest || !IsOpeningPrivacyUrl.Value)
            return;
        answer();
    }

    /// <summary>Opens the page through the platform's opener, which takes only absolute http and https addresses.</summary>
    public void OpenUrl(string address)
    {
        HideOverlay();
        IsOpeningPrivacyUrl.Value = false;
        Application.OpenURL(address);
    }

    /// <summary>
    /// Only the log records the reason; for the player the overlay just goes away.
    /// </summary>
    public void FailedToOpen(string reason)
    {
        HideOverlay();
        IsOpeningPrivacyUrl.Value = false;
        PlatformLog.LogWarning(string.Format(CultureInfo.InvariantCulture, PrivacyFailedWarning, reason));
    }

    private void HideOverlay()
    {
        // The field is emptied first, so a call that comes in while hiding finds no overlay to
        // hide again.
        var overlay = _privacyOverlay;
        _privacyOverlay = null;
        overlay?.Hide();
    }

    public void PlayTapSound() => Sounds?.PlayBattleSound();
}
