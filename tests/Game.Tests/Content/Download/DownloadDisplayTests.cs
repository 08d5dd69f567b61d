/*
 * Drives the download views against a real AssetDownloader and a throttled local CDN, stepping
 * frames until the expected state shows. The constructor finishes the required run first, so each
 * test starts with only map_a and map_b waiting. The tests then follow one downloader through
 * several views: the icon, the background popup, the Wi-Fi question that shares the overlay
 * manager with it, and the queue popup. Because transfers take real time, most steps wait for a
 * condition and not for a fixed number of frames.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Modern.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Content.Download;

/// <summary>
/// The download icon, the background download popup with its Wi-Fi choice, and the download-in-queue popup,
/// over a background queue of two 1.1 MB maps from a CDN that sends 400 kB a second.
/// </summary>
public sealed class DownloadDisplayTests : DownloadTest
{
    /// <summary>
    /// Just over 1 MB (1,048,576 bytes), so both maps make 2,300,000 bytes, which the popup rounds
    /// down to "2 MB". At 400,000 bytes a second they take almost six seconds, long enough to
    /// observe a download in progress.
    /// </summary>
    private const int MapBytes = 1_150_000;
    private readonly AssetDownloader _downloader;

    public DownloadDisplayTests()
        : base(cdnBytesPerSecond: 400_000)
    {
        Cdn.Publish("c1", new Dictionary<string, byte[]> { ["base"] = Bytes(1_000, 1), ["map_a"] = Bytes(MapBytes, 2), ["map_b"] = Bytes(MapBytes, 3) });
        var tags = new BundleReqs();
        // Tagging both maps puts them in the background queue; the untagged base bundle stays
        // required.
        tags.Load(new List<object?>
        {
            new Dictionary<string, object?> { ["tag"] = "maps", ["bundle"] = "map_a" },
            new Dictionary<string, object?> { ["tag"] = "maps", ["bundle"] = "map_b" },
        });
        _downloader = NewDownloader("c1", tags);
        _downloader.SceneObject.AddComponent<AssetDownloadStats>();
        _downloader.Reachability = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        // The device reports mobile data, so it must be allowed before the required run, which
        // would otherwise wait for the connection question.
        _downloader.SetDownloadConfiguration(false);
        // The order matters: the list fills the queues, the required run installs base, and
        // background downloads start only once that run has completed.
        ReadList(_downloader);
        Required(_downloader);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
    }

    /// <summary>
    /// Expects a name from the list; GetBundle gives null for an excluded or unknown one and this
    /// would throw.
    /// </summary>
    private bool Installed(string name) => _downloader.GetBundle(name)!.IsLatest;

    [Fact]
    public void The_icon_pauses_when_downloading_stops_being_allowed_and_the_wifi_choice_restarts_it()
    {
        var overlays = OverlayTemplates.Build();
        var popup = DownloadTemplates.AddBackgroundPopup(overlays);
        popup.Init(_downloader, AssetDownloadStats.Instance, overlays);
        var indicator = DownloadTemplates.AddIndicator(ViewFactory.Create<UserInterface>(null, "Screen"));
        indicator.Init(_downloader, overlays, null);
        _downloader.StartBackgroundDownload();

        RunUntil(() => indicator.IsDownloading.Value && indicator.IsInternetConnected.Value);
        Assert.True(indicator.Icon!.IsActive.Value);
        Assert.Equal(DownloadTexts.Text(DownloadIndicator.DownloadingKey), indicator.DownloadStateText!.Text.Value);
        Assert.Equal(MenuResources.Color(MenuResources.Blue), indicator.DownloadStateColor.Value);

        // The popup's bar and texts follow the totals.
        indicator.OpenDownloadPopup();
        Frame();
        Assert.True(popup.IsActive.Value);
        RunUntil(() => _downloader.TotalDownloadedSize > 0);
        // One more frame lets the popup take up the new totals. No frame runs between the asserts
        // below, so the downloader and the popup are compared at the same moment.
        Frame();
        Assert.Equal(BackgroundDownloadPopup.PercentText(_downloader.TotalDownloadProgress), popup.DownloadPercentText.Value);
        Assert.Equal($"{_downloader.TotalDownloadedSize / 1_048_576} / 2 MB", popup.DownloadSizeText.Value);
        // The bar never shrinks below 7% of its width: progress 0 gives 0.07, 0.5 gives 0.535 and
        // 1 gives the full width.
        Assert.Equal(_downloader.TotalDownloadProgress * 0.93f + 0.07f, popup.ProgressBarWidth, 3);
        Assert.Equal(popup.DownloadPercentText.Value, popup.DownloadPercentLabel!.Text.Value);

        // Wi-Fi only on mobile data: the popup says so at once, the icon within a second.
        _downloader.SetDownloadConfiguration(true);
        Frame();
        Assert.True(popup.IsDisconnected.Value);
        Assert.Equal(DownloadTexts.Text(BackgroundDownloadPopup.PauseDescriptionKey), popup.MessageLabel!.Text.Value);
        RunUntil(() => !indicator.IsInternetConnected.Value);
        Assert.Equal(DownloadTexts.Text(DownloadIndicator.PausedKey), indicator.DownloadStateText.Text.Value);
        Assert.Equal(MenuResources.Color(MenuResources.Red), indicator.DownloadStateColor.Value);

        // The settings button: the question replaces the popup; "Wi-Fi and data" stores 0, brings the popup back and downloads on.
        RunUntil(() => popup.Animation?.LeftButton is not null && !popup.IsClosing);
        popup.LeftButtonClicked();
        RunUntil(() => !popup.IsActive.Value);
        var question = overlays.GetOverlay<YesOrNoPopup>()!;
        Assert.True(question.IsActive.Value);
        Assert.Same(question, overlays.OpenOverlay);
        // Marks the popup as closed only to make room for the question. It is cleared again when
        // the popup returns.
        Assert.True(popup.ClosedBySettingsPopup);
        RunUntil(() => !question.IsClosing);
        question.RightButtonClicked();
        RunUntil(() => popup.IsActive.Value);
        Assert.Equal(0, _downloader.GetDownloadConfiguration());
        Assert.False(popup.ClosedBySettingsPopup);
        // Allows 40 seconds instead of the default 20, since the rest of both maps still has to
        // come through the throttled CDN.
        RunUntil(() => Installed("map_a") && Installed("map_b"), 40);
        RunUntil(() => !indicator.IsDownloading.Value);
        Assert.False(indicator.Icon.IsActive.Value);
    }

    [Fact]
    public void The_downloaders_mobile_data_question_closes_an_open_popup_and_stays_open_itself()
    {
        var overlays = OverlayTemplates.Build();
        var popup = DownloadTemplates.AddBackgroundPopup(overlays);
        popup.Init(_downloader, AssetDownloadStats.Instance, overlays);
        popup.Show();
        EngineLoop.RunFor(0.5f);

        // Here the downloader raises the question itself, without the popup's settings button. The
        // popup must give way, and its closing must not take the question down too.
        _downloader.ConfirmConnectionType();
        EngineLoop.RunFor(1f);
        var question = overlays.GetOverlay<YesOrNoPopup>()!;
        Assert.False(popup.IsActive.Value);
        Assert.True(question.IsActive.Value);
        Assert.Same(question, overlays.OpenOverlay);

        // Closing the question brings the popup back.
        question.CloseClicked();
        EngineLoop.RunFor(1f);
        Assert.True(popup.IsActive.Value);
    }

    [Fact]
    public void The_queue_popup_runs_its_event_once_after_the_last_bundle_of_its_tags_is_installed()
    {
        var popup = DownloadTemplates.AddQueuePopup();
        popup.Downloader = _downloader;
        int ran = 0;
        bool early = false;
        Frame();
        // The check of a missing tag hurries its bundles and hands the action to the scene's popup.
        RequirementTagChecker.TagCheck(popup, () =>
        {
            ran++;
            // Judged inside the callback, because by the time the test looks both maps may be
            // installed even if the event came too soon.
            early |= !(Installed("map_a") && Installed("map_b"));
        }, null, "maps",
            tag => _downloader.Tags.GetBundlesAndManifestsForTag(tag).All(_downloader.IsLatest), _downloader.PrioritizeTag,
            RequirementTagChecker.ShowSceneDownloadPopup);
        Frame();
        Assert.True(popup.IsShowing);
        Assert.Equal("maps", DownloadPopup.RequirementTag);
        Assert.Equal(2, popup.Bundles.Count);

        RunUntil(() => ran > 0, 40);
        Assert.False(early);
        Assert.False(popup.IsShowing);
        Assert.Equal(1f, popup.Bar);
        // A further second of frames would expose a popup that runs its event again.
        EngineLoop.RunFor(1f);
        Assert.Equal(1, ran);

        // Shown again for bundles that are current, it runs the event on its first frame.
        DownloadPopup.Show("maps", ["maps"], () => ran++);
        Frame();
        Assert.Equal(2, ran);
        Assert.False(popup.IsShowing);
    }
}
