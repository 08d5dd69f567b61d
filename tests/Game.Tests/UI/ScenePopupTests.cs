/*
 * Checks the confirm popup, loading overlay and toast that a scene holds itself, each reached
 * through static calls and a shared Instance. The constructor builds them and runs a frame, then
 * each test shows one, moves the clock and reads its texts and visibility. The last test clears
 * the scene to see the same calls made with no instance there.
 */
using Ostrelan.Platform;
using VeskCo.Osk.UI;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The popups of scenes without the menus' overlays.</summary>
public sealed class ScenePopupTests : GameTest
{
    private readonly List<string> _answers = new();

    public ScenePopupTests()
    {
        LegacyPopupTemplates.Build();
        Frame();
    }

    [Fact]
    public void The_confirm_popup_answers_once_in_capitals_and_a_touch_outside_counts_after_a_second()
    {
        ConfirmPopup.Show("Leave?", "Sure?", a => _answers.Add($"first {a}"));
        // The second Show takes over the popup and its callback, so the first caller gets no
        // answer.
        ConfirmPopup.Show("Leave?", "Sure?", a => _answers.Add($"second {a}"));
        var popup = ConfirmPopup.Instance!;
        Assert.Equal(("LEAVE?", "CONFIRM", "CLOSE"), (popup.Title!.Content, popup.RightButton!.Content, popup.LeftButton!.Content));
        Assert.Contains(Log.Lines, l => l.Message == "Sounds not currently loaded");

        // At 0.5 seconds a touch outside is ignored. At 1.5 seconds it counts and answers false,
        // and the ForceHide after it adds no second answer.
        EngineLoop.RunFor(0.5f);
        popup.TouchOutside();
        Assert.True(popup.IsShown);
        EngineLoop.RunFor(1f);
        popup.TouchOutside();
        ConfirmPopup.ForceHide();

        Assert.Equal(["second False"], _answers);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void The_scene_loading_overlay_counts_whole_seconds_and_times_out()
    {
        LoadingOverlay.Show(timeout: 3, callback: () => _answers.Add("timed out"));
        var overlay = LoadingOverlay.Instance!;
        // The table may hold any language by now: the text is whatever it gives for the key.
        string wait = Localisation._(LoadingOverlay.DefaultMessageKey);
        Assert.Equal($"{wait} 3 SECONDS", overlay.Message!.Content);
        // After 1.05 of 3 seconds, 1.95 are left and the text reads 2. Two more seconds make 3.05,
        // past the timeout.
        EngineLoop.RunFor(1.05f);
        Assert.Equal($"{wait} 2 SECONDS", overlay.Message.Content);
        EngineLoop.RunFor(2f);
        Assert.Equal(["timed out"], _answers);
        Assert.False(overlay.IsShown);

        // A timeout of 0 means no countdown: the text carries no seconds and the overlay outlasts
        // 40 of them.
        LoadingOverlay.Show("Retrying", 0);
        EngineLoop.RunFor(40f);
        Assert.Equal("Retrying", overlay.Message.Content);
        Assert.True(overlay.IsShown);
    }

    [Fact]
    public void The_plain_toast_shows_in_capitals_for_its_time()
    {
        Toast.ShowLong("Unable to connect to game, please try again.");
        var toast = Toast.Instance!;
        Assert.Equal("UNABLE TO CONNECT TO GAME, PLEASE TRY AGAIN.", toast.Message!.Content);
        EngineLoop.RunFor(2.9f);
        Assert.Equal(1f, toast.WrapperCanvasGroup!.Alpha);
        EngineLoop.RunFor(0.7f);
        Assert.False(toast.Wrapper!.ActiveSelf);
    }

    [Fact]
    public void Without_the_popups_in_the_scene_callers_go_on_with_a_warning()
    {
        Engine.Reset(manualClock: true);
        // The sink is set again after the reset so that the warnings below land in Log.
        PlatformLog.Sink = Log;
        ConfirmPopup.Show("T", "M", _ => _answers.Add("answered"));
        LoadingOverlay.Show("M");
        Assert.Null(Toast.ShowShort("hi"));
        Assert.Empty(_answers);
        Assert.Contains(Log.Lines, l => l.Message == "No confirm popup in this scene");
        Assert.Contains(Log.Lines, l => l.Message == "No loading overlay in this scene");
        Assert.Contains(Log.Lines, l => l.Message == "No toast in this scene");
    }
}
