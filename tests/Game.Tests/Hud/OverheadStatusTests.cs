/*
 * Follows the radio icon that OverheadStatus attaches to a health bar, reading its opacity and the
 * flashing of its waves. Show starts a five-second display and a later Show restarts it. The
 * second test switches the whole bar off and on, and checks that the five seconds keep running
 * while it is hidden.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The radio icon of an overhead panel across its panel leaving and re-entering the view.</summary>
public sealed class OverheadStatusTests : GameTest
{
    private readonly HealthBar _bar;
    private readonly OverheadMessageIndicator _radio;

    public OverheadStatusTests()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        _bar = HealthBar.Create(canvas.Transform, new HudSprites());
        _radio = OverheadStatus.Attach(_bar, new HudSprites()).OverheadMessageIndicator!;
        Frame();
    }

    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
            Frame(0.05f);
    }

    private float Alpha => _radio.CanvasGroup!.Alpha;

    [Fact]
    public void A_message_flashes_the_waves_for_five_seconds_and_a_second_one_extends_the_showing()
    {
        Assert.Equal(0f, Alpha);
        _radio.Show(isEnemy: false);
        Frame();
        Assert.Equal(1f, Alpha);
        Assert.Equal(_radio.TeamColor, _radio.Radio!.Color);
        int toggles = 0;
        bool last = _radio.Waves!.Enabled;
        // Forty frames of 0.05 s make two seconds. Flashes of a quarter second give at most eight
        // changes, and fewer when a flash ends between frames, hence the range below.
        for (int i = 0; i < 40; i++)
        {
            Frame(0.05f);
            if (_radio.Waves.Enabled != last)
                toggles++;
            last = _radio.Waves.Enabled;
        }
        // Two seconds of quarter-second flashes.
        Assert.InRange(toggles, 5, 8);
        _radio.Show(isEnemy: true);
        Assert.Equal(_radio.EnemyColor, _radio.Radio.Color);
        // About 6.5 s after the first message, so only the second one can still hold the icon up.
        Run(4.5f);
        Assert.Equal(1f, Alpha);
        Run(1f);
        Assert.Equal(0f, Alpha);
    }

    /// <summary>
    /// Hidden at 2 s for 1 s, the panel returns at 3 s with 2 s left and lights up. Hidden for 4 s
    /// it returns at 6 s, past the end, and stays transparent.
    /// </summary>
    [Theory]
    // hidden after, shown again after, lit once shown again
    [InlineData(2f, 1f, true)]
    [InlineData(2f, 4f, false)]
    public void A_panel_shown_again_before_the_end_resumes_flashing_for_the_time_left_and_after_it_stays_transparent(float hideAt, float hiddenFor, bool lit)
    {
        _radio.Show(isEnemy: false);
        Run(hideAt);
        _bar.SceneObject.SetActive(false);
        // Checked with no frame in between: switching the panel off clears the opacity at once.
        Assert.Equal(0f, Alpha);
        Run(hiddenFor);
        _bar.SceneObject.SetActive(true);
        Frame();
        Assert.Equal(lit ? 1f : 0f, Alpha);
        // Runs what is left plus a margin: 2.3 s in the first case. In the second the sum is
        // negative, so no frame runs.
        Run(5f - hideAt - hiddenFor + 0.3f);
        Assert.Equal(0f, Alpha);
    }
}
