/*
 * Feeds spotted reports to soldiers and checks when the light of the watched one is on. The
 * constructor sets the camera target before it creates the light and then runs a frame, after
 * which the light's TargetPlayer is the watched soldier. Report calls the receiving method
 * directly, with no network between, and Run moves the time on.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The spotted light of the watched soldier, driven by the server's spotted reports as a client receives them.</summary>
public sealed class SpottedLightTests : GameTest
{
    private readonly SpottedIndicator _light;
    private readonly DummyCharacterBehaviour _watched;

    public SpottedLightTests()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        _watched = Soldier("Watched");
        new SceneObject("Camera Target").AddComponent<CameraTarget>().SetTarget(_watched);
        _light = MarkerWidgets.CreateSpottedLight(canvas, new HudSprites());
        Frame();
    }

    private static DummyCharacterBehaviour Soldier(string name)
    {
        var soldier = new SceneObject(name).AddComponent<DummyCharacterBehaviour>();
        soldier.SetComponents(null, null, null, null);
        soldier.SetTeam(Team.Team1);
        soldier.Transform.Position = Vector3.Zero;
        return soldier;
    }

    private static void Report(CharacterBehaviour soldier, bool spotted) => ((PlayerSpotting)soldier.PlayerSpotting!).ReceivedNetworkSpotted(spotted);

    private static void Run(float seconds)
    {
        // The small margin keeps rounding in the summed steps from adding a frame: 0.9 s is 18
        // frames of 0.05 s.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
            Frame(0.05f);
    }

    [Fact]
    public void The_light_comes_on_a_second_after_the_watched_soldier_is_spotted_stays_three_seconds_and_a_new_report_restarts_it()
    {
        Assert.Same(_watched, _light.TargetPlayer);
        // Readings fall at about 0.9, 1.1, 3.8 and 4.2 s after the report, so they bracket both
        // the start at 1 s and the end at 4 s.
        Report(_watched, true);
        Run(0.9f);
        Assert.False(_light.Lit);
        Run(0.2f);
        Assert.True(_light.Lit);
        Assert.True(_light.SpottedText!.ActiveSelf);
        Run(2.7f);
        Assert.True(_light.Lit);
        Run(0.4f);
        Assert.False(_light.Lit);

        // A second report while lit starts the whole sequence again: the light stays on till 4 s after it.
        Report(_watched, true);
        Run(1.1f);
        Report(_watched, true);
        // This is 4.6 s after the first report, when its own sequence would have ended, but only
        // 3.5 s after the second.
        Run(3.5f);
        Assert.True(_light.Lit);
        Run(0.7f);
        Assert.False(_light.Lit);
    }

    [Fact]
    public void Neither_an_unspotted_report_nor_another_soldier_s_lights_it()
    {
        Report(_watched, false);
        Report(Soldier("Other"), true);
        Run(2f);
        Assert.False(_light.Lit);
    }
}
