/*
 * Polls the asset downloader and turns its state into view fields, whose change handlers repaint
 * the icon. Update does two jobs at different rates: about once a second it calls Refresh, which
 * decides between hidden, downloading and paused, and on each frame in the downloading state it
 * advances the fill. Refresh compares the byte count with the one it stored last time, so the
 * state depends on two successive readings. Init supplies the collaborators, and Initialize loads
 * the texts and colours that Refresh uses.
 */
using System.Diagnostics;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Context;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Modern.Views;

/// <summary>
/// The main screen's download icon: while the background queue holds bundles it shows "downloading" in blue, or
/// "paused" in red when this connection may not download or nothing arrived in the last second, and the downloaded
/// of the total megabytes, refreshed once a second of game time; its fill runs while bytes arrive. A click opens
/// the background download popup. It only reads the downloader. Main thread.
/// </summary>
public class DownloadIndicator : View
{
    public const float UpdateCycle = 1.0f;
    /// <summary>
    /// Longer than the 1 s the fill needs to reach the top, so the icon stays full for the last
    /// half second of each cycle.
    /// </summary>
    public const float AnimationDuration = 1.5f;
    public const string CanDownloadSlowLog = "AssetDownloader.CanDownload took more than 1 millisecond.";

    public const string DownloadingKey = "download_indicator_downloading";
    public const string PausedKey = "download_indicator_paused";
    public const string ProgressFormatKey = "download_indicator_progress_format";

    [ChangeHandler(nameof(FillChanged))]
    public readonly ViewField<float> DownloadIconFillAmount = new(0f);

    [ChangeHandler(nameof(DisplayChanged))]
    public readonly ViewField<bool> IsDownloading = new(false);

    [ChangeHandler(nameof(DisplayChanged))]
    public readonly ViewField<bool> IsInternetConnected = new(false);

    [ChangeHandler(nameof(DisplayChanged))]
    public readonly ViewField<Color> DownloadStateColor = new(Color.White);

    /// <summary>The icon and texts, shown while downloading; the click target.</summary>
    public View? Icon;

    /// <summary>The icon's fill, growing upward with <see cref="DownloadIconFillAmount"/>.</summary>
    public View? IconFill;

    public Label? DownloadStateText;
    public Label? DonwloadProgressText;

    private Color _downloadingColor;
    private Color _pausedColor;
    private string _downloadingText = string.Empty;
    private string _pausedText = string.Empty;
    private string _progressFormat = "{0}/{1} MB";
    private float _lastUpdateTime;
    /// <summary>
    /// Starts at -1, which no real byte count equals, so the first reading counts as movement even
    /// when 0 bytes have arrived.
    /// </summary>
    private float _lastAmountDownloaded = -1f;
    private float _fillAnimationTime;
    private AssetDownloader? _assetDownloader;
    private IOverlayManager? _overlayManager;
    private UISounds? _uiSounds;

    /// <summary>
    /// Looked up anew on each use, so a given downloader that has been destroyed gives way to the
    /// session's current one.
    /// </summary>
    private AssetDownloader? Downloader => _assetDownloader is { IsDestroyed: false } d ? d : AssetDownloader.Instance;

    private IOverlayManager? Overlays => _overlayManager ?? OverlayManager.Instance;

    public void Init(AssetDownloader? assetDownloader, IOverlayManager? overlayManager, UISounds? uiSounds)
    {
        // Any argument may be null; the session's instance is then looked up at the time of use.
        _assetDownloader = assetDownloader;
        _overlayManager = overlayManager;
        _uiSounds = uiSounds;
    }

    public override void Initialize()
    {
        base.Initialize();
        _downloadingColor = MenuResources.Color(MenuResources.Blue);
        _pausedColor = MenuResources.Color(MenuResources.Red);
        _downloadingText = DownloadTexts.Text(DownloadingKey);
        _pausedText = DownloadTexts.Text(PausedKey);
        _progressFormat = DownloadTexts.Text(ProgressFormatKey);
        // Counting from here puts the first refresh more than a second after initialization; until
        // then the icon keeps its hidden state.
        _lastUpdateTime = Time.GameTime;
        // Applies the starting values by hand, since no field has changed yet to trigger the
        // handler.
        DisplayChanged();
    }

    /// <summary>The icon's click: the background download popup.</summary>
    public void OpenDownloadPopup()
    {
        (_uiSounds ?? UISounds.Instance)?.PlayClickSound();
        // Without a popup the click only plays its sound.
        if (Overlays?.GetOverlay<BackgroundDownloadPopup>() is not { } popup)
            return;
        popup.Show();
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Blue, YesOrNoPopup.ButtonColor.Green);
    }

    protected override void Update()
    {
        base.Update();
        if (Downloader is not { } downloader)
            return;
        float now = Time.GameTime;
        // The interval runs from the last refresh, not from a fixed grid: after a 3 s stall there
        // is one refresh, not three.
        if (now - _lastUpdateTime > UpdateCycle)
        {
            Refresh(downloader);
            _lastUpdateTime = now;
        }

        // While paused, the fill freezes where it is and later resumes from the same point.
        if (IsDownloading.Value && IsInternetConnected.Value)
        {
            _fillAnimationTime += Time.DeltaTime;
            if (_fillAnimationTime >= AnimationDuration)
                _fillAnimationTime = 0f;
            // Elapsed seconds serve directly as the fill amount, so 0.4 s shows 40 %; FillChanged
            // caps anything above 1.
            DownloadIconFillAmount.Value = _fillAnimationTime;
        }
    }

    private void Refresh(AssetDownloader downloader)
    {
        // With nothing left to fetch in the background only the visibility changes; texts, colour
        // and the stored byte count keep their last values.
        if (downloader.BackgroundQueue.Count == 0 || downloader.IsDone)
        {
            IsDownloading.Value = false;
            return;
        }

        IsDownloading.Value = true;
        long total = downloader.TotalDownloadSize;
        long done = downloader.TotalDownloadedSize;
        // The timing affects only the log: a slow check is reported, but its answer is used all
        // the same.
        var clock = Stopwatch.StartNew();
        bool allowed = downloader.CanDownload();
        if (clock.Elapsed.TotalMilliseconds > 1.0)
            PlatformLog.LogError(CanDownloadSlowLog);
        // Compares with the reading of the previous refresh, so the same count twice in a row
        // shows "paused" even when the connection is allowed.
        bool moving = Math.Abs(done - _lastAmountDownloaded) >= 0.001f;
        IsInternetConnected.Value = allowed && moving;
        bool downloading = IsInternetConnected.Value;
        if (DownloadStateText is not null)
            DownloadStateText.Text.Value = downloading ? _downloadingText : _pausedText;
        // Setting the colour is enough to repaint: DisplayChanged passes it on to the state label
        // and the fill image.
        DownloadStateColor.Value = downloading ? _downloadingColor : _pausedColor;
        if (DonwloadProgressText is not null)
            DonwloadProgressText.Text.Value = ProgressText(_progressFormat, done, total);
        // Must stay after the comparison above, or each reading would be compared with itself and
        // never count as movement.
        _lastAmountDownloaded = done;
    }

    /// <summary>The downloaded and total megabytes in the format; a format that does not take two numbers gives "{0}/{1} MB".</summary>
    public static string ProgressText(string format, long done, long total)
    {
        long d = DownloadTextFormat.Megabytes(done), t = DownloadTextFormat.Megabytes(total);
        try
        {
            // A format such as "{0}/{1}/{2}" asks for a third number and throws, which leads to
            // the plain text below; one that uses only {0} does not throw and simply omits the
            // total.
            return string.Format(CultureInfo.InvariantCulture, format, d, t);
        }
        catch (FormatException)
        {
            return $"{d}/{t} MB";
        }
    }

    public void FillChanged()
    {
        if (IconFill is null)
            return;
        var rect = IconFill.RectTransform;
        // Only the top anchor moves, so the fill rises from its bottom edge. The clamp matters
        // because the amount runs on towards 1.5: at 1.2 the anchor stays at 1.
        rect.AnchorMax = new System.Numerics.Vector2(rect.AnchorMax.X, Math.Clamp(DownloadIconFillAmount.Value, 0f, 1f));
    }

    /// <summary>
    /// Shared by three fields, so it repaints from all their current values and may run more than
    /// once during a single refresh.
    /// </summary>
    public void DisplayChanged()
    {
        if (Icon is not null)
            Icon.IsActive.Value = IsDownloading.Value;
        if (DownloadStateText is not null)
            DownloadStateText.FontColor.Value = DownloadStateColor.Value;
        if (IconFill?.SceneObject.GetComponent<Ostrelan.Platform.UI.Image>() is { } image)
            image.Color = DownloadStateColor.Value;
    }
}
