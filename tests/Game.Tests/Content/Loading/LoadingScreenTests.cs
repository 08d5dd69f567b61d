/*
 * Drives the loading view built from the templates and reads its labels, panels and overlays back.
 * The download test binds a LoadingSteps around a fake downloader, hands the container to a
 * ParametersUpdate component, then changes the fake's numbers and runs a frame so that the view
 * picks them up. The other two tests call the view's handlers directly, one of them after
 * maintenance settings have been read into the static SystemParameters. Each test builds its view
 * and runs one frame before using it.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Content.Loading;

/// <summary>The loading screen's download panel follows the downloader; its status line follows the sequence.</summary>
public sealed class LoadingScreenTests : GameTest
{
    /// <summary>
    /// IsDone stays false and the methods do nothing, so the numbers move only when the test sets
    /// them.
    /// </summary>
    private sealed class Downloading : IBundleDownloads
    {
        public bool IsDone => false;
        public bool HadError => false;
        public string Status => "Downloading bundles";
        public string Commit { get; set; } = "b1";
        public float TotalProgress { get; set; }
        public long TotalSize { get; set; }
        public long DownloadedSize { get; set; }
        public float EstimatedTimeRemaining { get; set; }
        public float AverageSpeed { get; set; }
        public float MostRecentSpeed { get; set; }
        public float StatsTimer { get; set; }
        public Action<bool>? ConfirmConnectionPopup { set { } }

        public void SetDownloadConfiguration(bool wifiOnly)
        {
        }

        public IEnumerator DownloadAndSortMetadata()
        {
            yield break;
        }

        public SufficientDiskSpaceCheck CheckSufficientDiskSpace() => new(0);

        public void StartRequiredDownload()
        {
        }

        public void StopCurrentDownloadProcess()
        {
        }

        public void StartBackgroundDownload()
        {
        }
    }

    [Fact]
    public void The_download_panel_shows_the_downloaders_progress_speed_and_time_left()
    {
        var downloads = new Downloading();
        var container = new DiContainer();
        container.Bind<LoadingSteps>().FromInstance(new LoadingSteps(bundles: downloads)).AsSingle();
        var parameters = new SceneObject(nameof(ParametersUpdate)).AddComponent<ParametersUpdate>();
        parameters.Init(container);
        var view = LoadingTemplates.Build(OverlayTemplates.Build());
        Frame();

        view.SetProgressBarVisible(true);
        Assert.True(view.DownloadPanel!.IsActive.Value);
        // No frame has run since the panel was shown, so the label is still empty; the texts
        // arrive with the next frame.
        Assert.Equal(string.Empty, view.DownloadProgressPercent!.Text.Value);

        downloads.TotalSize = 10 * 1_048_576;
        // One byte over 5 MiB: the label counts whole mebibytes, so it still reads 5.
        downloads.DownloadedSize = 5 * 1_048_576 + 1;
        downloads.TotalProgress = 0.5f;
        downloads.EstimatedTimeRemaining = 3599f;
        downloads.AverageSpeed = 1_048_576f;
        // Differs from the average on purpose of the check: this speed would read 976.6kB/s, so
        // the expected 1.0MB/s shows that the label uses AverageSpeed.
        downloads.MostRecentSpeed = 1_000_000f;
        // With too short a measuring time the speed and the time left would read as still
        // calculating.
        downloads.StatsTimer = 10f;
        Frame();

        Assert.Equal("50.0%", view.DownloadProgressPercent.Text.Value);
        Assert.Equal("5 / 10 MB", view.DownloadProgressMegabytes!.Text.Value);
        Assert.Equal("59:59", view.TimeRemainingLabel!.Text.Value);
        Assert.Equal("1.0MB/s", view.SpeedValueLabel!.Text.Value);
        // The bar fills by moving its right anchor; half the download gives 0.07 + 0.93 * 0.5 =
        // 0.535.
        Assert.Equal(LoadingTexts.BarWidth(0.5f), view.ProgressBar!.RectTransform.AnchorMax.X, 4);

        view.SetStatus("DOWNLOADING BUNDLES");
        Assert.Equal("DOWNLOADING BUNDLES", view.StatusLabel!.Text.Value);
        view.SetProgressBarVisible(false);
        Assert.False(view.DownloadPanel.IsActive.Value);
    }

    [Fact]
    public void A_new_device_sees_the_sign_in_panel_and_the_log_in_overlay_only_while_it_shows()
    {
        var view = LoadingTemplates.Build(OverlayTemplates.Build());
        Frame();

        // The same call is made twice: it leaves the overlay hidden while the sign-in panel has
        // not been shown, and shows it afterwards.
        view.HandleLoginRestarted();
        Assert.False(view.Overlays!.GetOverlay<LoadingIndicatorOverlay>()!.IsActive.Value);

        view.HandleUserNotFound("no account");
        Assert.True(view.SignInPanel!.IsActive.Value);
        view.HandleLoginRestarted();
        Assert.True(view.Overlays.GetOverlay<LoadingIndicatorOverlay>()!.IsActive.Value);
    }

    [Fact]
    public void A_maintenance_body_shows_its_line_breaks()
    {
        // In a raw string the two backslashes reach the JSON decoder as an escaped backslash, so
        // the body holds a backslash and an n, not a line break. The popup has to turn that pair
        // into a real one.
        Assert.Null(SystemParameters.HandleResponse(PlainJson.Decode(
            """{"version":{"major":44},"maintenance":[{"target":"all","mode":true,"title":"Down","body":"one\\ntwo","button":"OK"}]}""")));
        var view = LoadingTemplates.Build(OverlayTemplates.Build());
        Frame();

        view.HandleMaintenance();

        var popup = view.Overlays!.GetOverlay<UpdatePopup>()!;
        Assert.True(popup.IsActive.Value);
        Assert.Equal("one" + System.Environment.NewLine + "two", popup.MessageLabel!.Text.Value);
    }
}
