using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Controls;

public sealed class StanceTapsTests : GameTest
{
    private sealed class Soldier : IStanceTarget
    {
        public Stance Stance { get; set; }

        public bool IsScoped { get; set; }

        public void SetStance(Stance stance) => Stance = stance;

        public void SetScoped(bool scoped) => IsScoped = scoped;
    }

    /// <summary>
    /// Presses on a real-time line: "p" a tap pressed at its time and released 0.05 s later, "h" a press held
    /// 1.2 s, "d" a tap with a drag. After each the soldier's stance (S, C, P).
    /// </summary>
    [Theory]
    [InlineData(Stance.Stand, "p0", "C")]
    [InlineData(Stance.Crouch, "p0", "S")]
    [InlineData(Stance.Prone, "p0", "C")]
    [InlineData(Stance.Stand, "p0 p0.2", "CP")] // the first tap crouches, the second goes prone from standing
    [InlineData(Stance.Stand, "p0 p0.2 p0.3", "CPP")] // refused within 0.3 s of the double tap
    [InlineData(Stance.Stand, "p0 p0.2 p0.6", "CPC")] // accepted after the refusal window
    [InlineData(Stance.Prone, "p0 p0.2", "CS")] // a double tap from prone stands up
    [InlineData(Stance.Stand, "p0 p0.35 p0.7", "CSC")] // 0.35 s apart: single taps
    [InlineData(Stance.Stand, "h0 p1.3", "SC")] // a long press is no tap, and the next tap is a single one
    [InlineData(Stance.Stand, "d0 p0.1", "SC")] // a drag is no tap, nor does it start a double tap
    public void Taps_on_a_timeline_change_the_stance(Stance start, string timeline, string expected)
    {
        var soldier = new Soldier { Stance = start };
        var taps = new StanceTaps("StancePanel");
        string seen = string.Empty;
        foreach (string step in timeline.Split(' '))
        {
            float at = float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            taps.PointerDown(at);
            if (step[0] == 'd')
                taps.IsDragging = true;
            taps.PointerUp(at + (step[0] == 'h' ? 1.2f : 0.05f), soldier);
            seen += soldier.Stance.ToString()[0];
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_tap_that_only_counts_still_makes_the_next_one_a_double_tap()
    {
        var soldier = new Soldier();
        var taps = new StanceTaps("ScopeStancePanel");

        taps.PointerDown(0f);
        taps.PointerUp(0.05f, soldier, act: false);
        Assert.Equal(Stance.Stand, soldier.Stance);
        taps.PointerDown(0.1f);
        taps.PointerUp(0.15f, soldier);

        Assert.Equal(Stance.Prone, soldier.Stance);
        Assert.Contains(Log.Lines, l => l.Message == "ScopeStancePanel.StanceDoubleClick[transition:Stand > Prone]");
    }

    [Fact]
    public void The_stance_button_crouches_on_a_click_once_the_soldier_exists_and_not_on_a_drag()
    {
        var hand = new ScriptedInput();
        Input.Source = hand;
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        TouchControls.Create(canvas.Transform);
        Frame();
        var button = new Vector2(Screen.Width * 0.9f, Screen.Height * 0.15f); // the right-handed place of the stance button
        void Tap(Vector2 at, Vector2 release)
        {
            hand.SetTouch(0, at);
            Frame();
            hand.SetTouch(0, release);
            Frame();
            hand.ReleaseTouch(0);
            Frame();
        }

        Tap(button, button);
        var soldier = new Soldier();
        LocalStanceTarget.Set(soldier);
        Tap(button, button + new Vector2(30f, 0f));
        Assert.Equal(Stance.Stand, soldier.Stance);

        Frame(0.5f);
        Tap(button, button);
        Assert.Equal(Stance.Crouch, soldier.Stance);
        Assert.Contains(Log.Lines, l => l.Message == "StancePanel.StanceClick[transition:Stand > Crouch]");
    }
}
