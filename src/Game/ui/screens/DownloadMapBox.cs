using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A bundle's download state as the map-download box reads it.</summary>
public readonly record struct BundleProgress(long DownloadSize, long DownloadedSize, bool IsLatest);

/// <summary>
/// The deployment view's map-download box: while the bundles of a requirement tag download it shows the
/// mebibytes done of the total and a bar, and when every bundle is latest it reports the check finished
/// (which lets the queue be joined) and hides. Main thread.
/// </summary>
public class DownloadMapBox : View
{
    public const string ProgressFormatKey = "download_popup_progress_format";
    public const string ShowEvent = "show_download_map_in_queue";
    public const string HideEvent = "hide_download_map_in_queue";
    public const string NotFoundLog = "Bundle not found: {0}";
    public const long Mebibyte = 1_048_576;

    public RectTransform? ProgressBar;
    public Label? DownloadSizeText;

    private readonly List<string> _bundles = new();
    private string? _sizeFormat;
    private string _requirementTag = string.Empty;
    private float _barWidth = -1f;

    /// <summary>The bundle and manifest names of a tag.</summary>
    public Func<string, IEnumerable<string>>? BundlesForTag { get; set; }

    /// <summary>A bundle's state by name; none for a bundle the downloader does not know.</summary>
    public Func<string, BundleProgress?>? BundleLookup { get; set; }

    /// <summary>Every bundle watched is latest: the requirement-tag check is finished.</summary>
    public Action? Finished { get; set; }

    /// <summary>
    /// The box reports its showing, hiding and end itself; off while another download-in-queue popup holds the
    /// check's end, so that the queue is joined once and each event is sent once.
    /// </summary>
    public bool Reports { get; set; } = true;

    /// <summary>Raised when the box shows or hides.</summary>
    public event Action? Shown;

    public IReadOnlyList<string> Bundles => _bundles;

    public string RequirementTag => _requirementTag;

    public override void Initialize()
    {
        base.Initialize();
        if (ProgressBar is not null)
            _barWidth = ProgressBar.SizeDelta.X;
        SetShown(false);
    }

    /// <summary>The requirement-tag check found missing bundles: the box watches every known bundle of the tags.</summary>
    public void ShowPopup(string requirementTag, string[] tags)
    {
        _requirementTag = requirementTag ?? string.Empty;
        if (Reports)
            CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(ShowEvent).Add("requirement_tag", _requirementTag));
        _bundles.Clear();
        SetBar(0f);
        foreach (string tag in tags ?? [])
        {
            foreach (string name in BundlesForTag?.Invoke(tag) ?? [])
            {
                if (BundleLookup?.Invoke(name) is null)
                {
                    PlatformLog.LogWarning(string.Format(CultureInfo.InvariantCulture, NotFoundLog, name));
                    continue;
                }

                if (!_bundles.Contains(name))
                    _bundles.Add(name);
            }
        }

        SetShown(true);
    }

    public void Hide()
    {
        if (!IsActive.Value)
            return;
        SetShown(false);
        if (Reports)
            CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(HideEvent).Add("requirement_tag", _requirementTag));
    }

    protected override void Update()
    {
        if (!IsActive.Value || !SceneObject.ActiveInHierarchy)
            return;
        Refresh();
    }

    /// <summary>One frame of the box: the size line and the bar, and the end once all are latest.</summary>
    public void Refresh()
    {
        _sizeFormat ??= MenuResources.Text(ProgressFormatKey);
        long total = 0, done = 0;
        bool allLatest = true;
        foreach (string name in _bundles)
        {
            if (BundleLookup?.Invoke(name) is not { } bundle)
                continue;
            total += bundle.DownloadSize;
            done += bundle.IsLatest ? bundle.DownloadSize : bundle.DownloadedSize;
            allLatest &= bundle.IsLatest;
        }

        DownloadSizeText?.Text.Value = FormatSize(_sizeFormat, done, total);
        SetBar(total == 0 ? 1f : Math.Clamp((float)done / total, 0f, 1f));
        if (!allLatest)
            return;
        if (Reports)
            Finished?.Invoke();
        Hide();
    }

    /// <summary>The size line: whole mebibytes done and in total, put through the format.</summary>
    public static string FormatSize(string format, long done, long total)
    {
        float doneMiB = done / Mebibyte, totalMiB = total / Mebibyte;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, doneMiB, totalMiB);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private void SetBar(float fraction)
    {
        if (ProgressBar is null || _barWidth < 0f)
            return;
        ProgressBar.SizeDelta = new System.Numerics.Vector2(_barWidth * fraction, ProgressBar.SizeDelta.Y);
    }

    private void SetShown(bool shown)
    {
        bool changed = IsActive.Value != shown;
        IsActive.Value = shown;
        if (changed)
            Shown?.Invoke();
    }
}
