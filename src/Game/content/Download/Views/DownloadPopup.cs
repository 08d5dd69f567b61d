using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

/// <summary>
/// The older screens' download-in-queue popup: it waits over a bar until every bundle of the given content tags
/// is current on the device (the map chosen in the queue, say), then runs its completion event once and hides.
/// One per scene, reached through <see cref="Instance"/>; it only reads the downloader. Main thread.
/// </summary>
public sealed class DownloadPopup : StandardBehaviour
{
    public const string ShowEvent = "show_download_map_in_queue";
    public const string HideEvent = "hide_download_map_in_queue";
    public const string NoPopupWarning = "No alert popup in this scene";

    private sealed class State
    {
        public DownloadPopup? Instance;
        public string RequirementTag = string.Empty;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The part shown while waiting.</summary>
    public SceneObject? Wrapper;

    /// <summary>The bar's fill, whose width follows the tags' downloaded share.</summary>
    public Ostrelan.Platform.UI.RectTransform? DownloadBar;

    public Action? Complete;
    public string[] TagArray = [];
    public long totalSize;
    public long localSize;
    public readonly List<Bundle> Bundles = new();

    private int _showings;

    /// <summary>The downloader whose records are read; the session's unless set.</summary>
    public AssetDownloader? Downloader { get; set; }

    /// <summary>The tag text of the last showing.</summary>
    public static string RequirementTag => S.RequirementTag;

    public static DownloadPopup? Instance => S.Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The bar's value, 0 to 1.</summary>
    public float Bar { get; private set; }

    public bool IsShowing => Wrapper is { ActiveSelf: true };

    /// <summary>Shows the scene's popup for the tags, with the event to run once their bundles are current; none (warned) without a popup.</summary>
    public static DownloadPopup? Show(string requirementTag, string[] tagArray, Action? complete = null)
    {
        S.RequirementTag = requirementTag ?? string.Empty;
        SendDownloadEvent(ShowEvent);
        if (Instance is not { } popup)
        {
            PlatformLog.LogWarning(NoPopupWarning);
            return null;
        }

        popup.ShowPopup(tagArray ?? [], complete);
        popup.Transform.SetAsLastSibling();
        return popup;
    }

    public static void SendDownloadEvent(string name)
    {
        if (Config.SERVER)
            return;
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(name).Add("requirement_tag", RequirementTag));
    }

    public void Hide()
    {
        if (Wrapper is not { ActiveSelf: true } wrapper)
            return;
        wrapper.SetActive(false);
        SendDownloadEvent(HideEvent);
    }

    public override void UpdateStandard()
    {
        if (!IsShowing)
            return;
        totalSize = 0;
        localSize = 0;
        bool allLatest = true;
        foreach (var bundle in Bundles)
        {
            bool latest = bundle.IsLatest;
            allLatest &= latest;
            totalSize += bundle.DownloadSize;
            localSize += latest ? bundle.DownloadSize : bundle.DownloadedSize;
        }

        SetBar(totalSize > 0 ? (float)localSize / totalSize : 1f);
        if (!allLatest)
            return;
        // Taken first, so it runs once; an event that shows the popup again keeps that showing open.
        var complete = Complete;
        Complete = null;
        int showing = _showings;
        try
        {
            complete?.Invoke();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }

        if (showing == _showings)
            Hide();
    }

    protected override void Awake() => S.Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Instance, this))
            S.Instance = null;
    }

    private void ShowPopup(string[] tagArray, Action? complete)
    {
        _showings++;
        Complete = complete;
        TagArray = tagArray;
        Bundles.Clear();
        SetBar(0f);
        var downloader = Downloader is { IsDestroyed: false } d ? d : AssetDownloader.Instance;
        var tags = downloader?.Tags ?? BundleReqs.Instance;
        foreach (string tag in tagArray)
        {
            foreach (string name in tags.GetBundlesAndManifestsForTag(tag))
            {
                if (downloader?.GetBundle(name) is not { } bundle)
                {
                    PlatformLog.LogError($"Bundle not found: {name}");
                    continue;
                }

                if (!Bundles.Contains(bundle))
                    Bundles.Add(bundle);
            }
        }

        Wrapper?.SetActive(true);
    }

    private void SetBar(float value)
    {
        Bar = Math.Clamp(value, 0f, 1f);
        if (DownloadBar is not null)
            DownloadBar.AnchorMax = new System.Numerics.Vector2(Bar, DownloadBar.AnchorMax.Y);
    }
}
