using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Context;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Modern.Views;

/// <summary>
/// The menu's popup over the background download: a bar, the percentage, the downloaded and total megabytes, the
/// speed and the time left, with a description that says when this connection may not download. Its left button
/// closes it and opens the download-settings question (Wi-Fi only, or Wi-Fi and data); the question's answer or
/// close brings this popup back. It only reads the downloader and its statistics, except for that choice.
/// Main thread.
/// </summary>
public class BackgroundDownloadPopup : YesOrNoPopup
{
    public const float MinSliderValue = 0.07f;
    public const string KBSpeedFormat = "{0:0.0} KB/s";
    public const string MBSpeedFormat = "{0:0.0} MB/s";
    public const string PercentFormat = "{0:0.0}%";
    public const string HoursTimeFormat = "{0:00}:{1:00}:{2:00}";
    public const string MinutesTimeFormat = "{0:00}:{1:00}";
    public const float TenHours = 36000f;

    public const string ShownLog = "Background download popup shown";

    public const string TitleKey = "download_popup_title";
    public const string SizeFormatKey = "download_popup_progress_format";
    public const string CalculatingKey = "download_popup_calculating";
    public const string DescriptionKey = "download_popup_description";
    public const string PauseDescriptionKey = "download_popup_pause_description";
    public const string SettingsButtonKey = "download_popup_settings";
    public const string CloseButtonKey = "download_popup_close";

    public View? InfoArea;
    public View? DisconnectTitle;

    /// <summary>The bar; its width is a share of its parent's.</summary>
    public View? ProgressBar;

    public Label? DownloadSpeedLabel;
    public Label? DownloadPercentLabel;
    public Label? DownloadSizeLabel;
    public Label? EstimateTimeLabel;

    public readonly ViewField<string> DownloadSpeedText = new(string.Empty);
    public readonly ViewField<string> DownloadPercentText = new(string.Empty);
    public readonly ViewField<string> DownloadSizeText = new(string.Empty);
    public readonly ViewField<string> EstimateTimeText = new(string.Empty);

    [ChangeHandler(nameof(IsDisconnectedChanged))]
    public readonly ViewField<bool> IsDisconnected = new(false);

    private string _downloadSizeFormat = "{0} / {1} MB";
    private string _calculatingTimeText = "Calculating...";
    private string _defaultDescription = string.Empty;
    private string _disconnectDescription = string.Empty;
    private bool _closedBySettingsPopup;
    private float _lastEstimateTime = -1f;
    private float _lastSpeed = -1f;
    private AssetDownloader? _assetDownloader;
    private AssetDownloadStats? _assetDownloadStats;
    private IOverlayManager? _overlayManager;
    private AssetDownloader? _installedOn;
    private Action<bool>? _previousConfirmAction;

    /// <summary>The popup gave way to the download-settings question and comes back after its answer.</summary>
    public bool ClosedBySettingsPopup => _closedBySettingsPopup;

    /// <summary>The bar's width as a share of its parent's.</summary>
    public float ProgressBarWidth { get; private set; } = MinSliderValue;

    private AssetDownloader? Downloader => _assetDownloader is { IsDestroyed: false } d ? d : AssetDownloader.Instance;

    private AssetDownloadStats? Stats => _assetDownloadStats is { IsDestroyed: false } s ? s : AssetDownloadStats.Instance;

    private IOverlayManager? Overlays => _overlayManager ?? OverlayManager.Instance;

    /// <summary>The downloader, its statistics and the overlays; each falls back to the session's when none is given.</summary>
    public void Init(AssetDownloader? assetDownloader, AssetDownloadStats? assetDownloadStats, IOverlayManager? overlayManager)
    {
        _assetDownloader = assetDownloader;
        _assetDownloadStats = assetDownloadStats;
        _overlayManager = overlayManager;
        InstallConfirmAction();
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        IsDisconnected.Value = false;
    }

    public override void Initialize()
    {
        base.Initialize();
        _downloadSizeFormat = DownloadTexts.Text(SizeFormatKey);
        _calculatingTimeText = DownloadTexts.Text(CalculatingKey);
        _defaultDescription = DownloadTexts.Text(DescriptionKey);
        _disconnectDescription = DownloadTexts.Text(PauseDescriptionKey);
        if (MessageLabel is not null)
            MessageLabel.Text.Value = _defaultDescription;
        _lastEstimateTime = _lastSpeed = -1f;
        InstallConfirmAction();
    }

    /// <summary>Shows the popup with the template's texts; the left button leads to the download-settings question.</summary>
    public void Show()
    {
        bool disconnected = Downloader is { } downloader && !downloader.CanDownload();
        IsDisconnected.SetWithoutNotify(disconnected);
        ApplyDisconnected();
        base.Show(DownloadTexts.Text(TitleKey), disconnected ? _disconnectDescription : _defaultDescription,
            DownloadTexts.Text(CloseButtonKey), DownloadTexts.Text(SettingsButtonKey),
            null, OpenDownloadSettingsPopupButtonClicked, null);
        _lastEstimateTime = _lastSpeed = -1f;
        Refresh();
        PlatformLog.Log(ShownLog);
    }

    /// <summary>The texts and actions are the popup's own: the arguments are ignored.</summary>
    public override void Show(string title, string message, string confirmButtonText, string cancelButtonText,
        Action? rightButtonAction = null, Action? leftButtonAction = null, Action? closeButtonAction = null) => Show();

    /// <summary>The downloader's mobile-data question: over this popup when it is open (closing it first), else at once.</summary>
    public void RequestOpenDownloadSettingsPopup(bool modal)
    {
        if (IsDestroyed || !IsActive.Value)
        {
            OpenDownloadSettingsPopup();
            return;
        }

        _closedBySettingsPopup = true;
        if (!IsClosing)
            StartCoroutine(PlayEndAnimation(OpenDownloadSettingsPopup));
    }

    public void OpenDownloadSettingsPopupButtonClicked()
    {
        _closedBySettingsPopup = true;
        OpenDownloadSettingsPopup();
    }

    public void OpenDownloadSettingsPopup()
    {
        if (Overlays?.GetOverlay<YesOrNoPopup>() is not { } question || question is BackgroundDownloadPopup)
        {
            PlatformLog.LogError("No yes-or-no popup for the download settings");
            return;
        }

        question.Show(DownloadTexts.Text("download_settings_popup_title"), DownloadTexts.Text("download_settings_popup_description"),
            DownloadTexts.Text("download_settings_popup_wifidata"), DownloadTexts.Text("download_settings_popup_wifionly"),
            ChangeSettingWiFiAndData, ChangeSettingWiFiOnly, CloseClickedOnPopup);
        question.SetButtonColor(ButtonColor.Blue, ButtonColor.Green);
    }

    public void ChangeSettingWiFiOnly()
    {
        Downloader?.SetDownloadConfiguration(true);
        OpenPopupAgain();
    }

    public void ChangeSettingWiFiAndData()
    {
        Downloader?.SetDownloadConfiguration(false);
        OpenPopupAgain();
    }

    public void CloseClickedOnPopup() => OpenPopupAgain();

    public void OpenPopupAgain()
    {
        if (!_closedBySettingsPopup || IsDestroyed)
            return;
        _closedBySettingsPopup = false;
        Show();
        SetButtonColor(ButtonColor.Blue, ButtonColor.Green);
    }

    public override IEnumerator PlayStartAnimation()
    {
        PopupAlpha.Value = 0f;
        Tween.Sequence().SetId(this).Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        PopupAlpha.Value = 1f;
        Slide(TitleLabel, -5f);
        Slide(MessageLabel, 0f);
        Slide(DisconnectTitle, 0f);
        Animation?.StartAnimation();
    }

    /// <summary>Unlike the plain popup, the finishing action runs before the hide; when it opened another overlay, that one stays open.</summary>
    public override IEnumerator PlayEndAnimation(Action? finishAction)
    {
        IsClosing = true;
        ClosingAction = finishAction;
        Animation?.EndAnimation();
        float half = RootWidth() * 0.5f;
        Slide(TitleLabel, -half);
        Slide(MessageLabel, -half);
        Slide(DisconnectTitle, -half);
        this.TweenAlpha(0f, AnimateTime).SetId(this);
        BlurBackgroundImage?.FadeOut(AnimateTime);
        yield return Yield.Seconds(0.5f);
        var action = ClosingAction;
        ClosingAction = null;
        action?.Invoke();
        PopupAlpha.Value = 0f;
        // The action may have shown another overlay, which hid this one already: hiding again would close that one's showing.
        if (IsActive.Value)
            Hide();
        else
            IsClosing = false;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Given back only while it is still this popup's: a later screen may have installed its own.
        if (_installedOn is { IsDestroyed: false } downloader && _previousConfirmAction is not null
            && ReferenceEquals(downloader.CreateConfirmConnectionPopupAction.Target, this))
            downloader.CreateConfirmConnectionPopupAction = _previousConfirmAction;
        _installedOn = null;
        base.OnDestroy();
    }

    public void IsDisconnectedChanged()
    {
        ApplyDisconnected();
        if (MessageLabel is not null)
            MessageLabel.Text.Value = IsDisconnected.Value ? _disconnectDescription : _defaultDescription;
    }

    /// <summary>One frame's reading of the downloader and its statistics; nothing without them.</summary>
    public void Refresh()
    {
        if (Downloader is not { } downloader || Stats is not { } stats)
            return;
        IsDisconnected.Value = !downloader.CanDownload();
        float progress = downloader.TotalDownloadProgress;
        long total = downloader.TotalDownloadSize;
        long done = downloader.TotalDownloadedSize;
        UpdateProgressSlider(progress);
        UpdateProgressText(progress, total, done);
        if (progress >= 1f || total == 0)
        {
            EstimateTimeText.Value = string.Empty;
            DownloadSpeedText.Value = string.Empty;
            SyncLabels();
            return;
        }

        float estimate = stats.EstimatedTimeRemaining;
        float recent = stats.MostRecentSpeed;
        if (estimate != _lastEstimateTime)
        {
            EstimateTimeText.Value = TimeText(estimate, stats.Timer, _calculatingTimeText);
            _lastEstimateTime = estimate;
        }

        if (recent != _lastSpeed)
        {
            DownloadSpeedText.Value = SpeedText(recent, stats.AverageSpeed, stats.Timer, _calculatingTimeText);
            _lastSpeed = recent;
        }

        SyncLabels();
    }

    /// <summary>The time left: the calculating text beyond ten hours, or for a zero within the first 3 s of measuring.</summary>
    public static string TimeText(float seconds, float timer, string calculating)
    {
        if (seconds > TenHours || (seconds == 0f && timer < DownloadTextFormat.MeasuringSeconds))
            return calculating;
        var (h, m, s) = DownloadTextFormat.TimeParts(seconds);
        return h < 1
            ? string.Format(CultureInfo.InvariantCulture, MinutesTimeFormat, m, s)
            : string.Format(CultureInfo.InvariantCulture, HoursTimeFormat, h, m, s);
    }

    /// <summary>The average speed (0 while the most recent is 0); the calculating text for a zero within the first 3 s.</summary>
    public static string SpeedText(float mostRecent, float average, float timer, string calculating)
    {
        float speed = mostRecent == 0f ? 0f : average;
        if (speed > 0f || timer >= DownloadTextFormat.MeasuringSeconds)
            return DownloadTextFormat.SpeedText(Math.Max(0f, speed), KBSpeedFormat, MBSpeedFormat);
        return calculating;
    }

    /// <summary>The percentage: above 0.999 it reads 100.0 %.</summary>
    public static string PercentText(float progress) =>
        string.Format(CultureInfo.InvariantCulture, PercentFormat, Math.Floor(progress > 0.999f ? 1000.0 : progress * 1000.0) / 10.0);

    private void UpdateProgressSlider(float progress)
    {
        ProgressBarWidth = progress * (1f - MinSliderValue) + MinSliderValue;
        if (ProgressBar is not null)
        {
            var rect = ProgressBar.RectTransform;
            rect.AnchorMin = new System.Numerics.Vector2(0f, rect.AnchorMin.Y);
            rect.AnchorMax = new System.Numerics.Vector2(ProgressBarWidth, rect.AnchorMax.Y);
        }
    }

    private void UpdateProgressText(float progress, long total, long done)
    {
        if (total == 0)
        {
            DownloadPercentText.Value = string.Empty;
            DownloadSizeText.Value = string.Empty;
            return;
        }

        DownloadPercentText.Value = PercentText(progress);
        try
        {
            DownloadSizeText.Value = string.Format(CultureInfo.InvariantCulture, _downloadSizeFormat,
                DownloadTextFormat.Megabytes(done), DownloadTextFormat.Megabytes(total));
        }
        catch (FormatException)
        {
            DownloadSizeText.Value = $"{DownloadTextFormat.Megabytes(done)} / {DownloadTextFormat.Megabytes(total)} MB";
        }
    }

    private void SyncLabels()
    {
        Set(DownloadSpeedLabel, DownloadSpeedText.Value);
        Set(DownloadPercentLabel, DownloadPercentText.Value);
        Set(DownloadSizeLabel, DownloadSizeText.Value);
        Set(EstimateTimeLabel, EstimateTimeText.Value);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null && label.Text.Value != text)
            label.Text.Value = text;
    }

    private void ApplyDisconnected()
    {
        if (DisconnectTitle is not null)
            DisconnectTitle.IsActive.Value = IsDisconnected.Value;
        if (TitleLabel is not null)
            TitleLabel.IsActive.Value = !IsDisconnected.Value;
    }

    // The downloader's mobile-data question opens through this popup while the menu lives.
    private void InstallConfirmAction()
    {
        if (Config.SERVER || Downloader is not { } downloader || ReferenceEquals(_installedOn, downloader))
            return;
        _previousConfirmAction = downloader.CreateConfirmConnectionPopupAction;
        downloader.CreateConfirmConnectionPopupAction = RequestOpenDownloadSettingsPopup;
        _installedOn = downloader;
    }

    // The template's reference width: the texts leave by half of it.
    private static float RootWidth() => 1920f;

    private void Slide(View? view, float x)
    {
        if (view is null)
            return;
        view.RectTransform.TweenAnchorPosX(x, AnimateTime).SetId(this);
    }
}
