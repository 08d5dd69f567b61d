/*
 * Checks the decisions behind the HUD's markers: whether a minimap icon shows and where it sits,
 * which colour and mode a capture zone takes, where an edge marker is pinned, how it fades and
 * turns, and how body-part tests and mark sizes are limited. Each theory feeds its rows to one or
 * two static methods and compares the results, without running a frame. The two tests that need a
 * projection build their own camera, and the edge-marker test also sets a screen size that has to
 * agree with the shared marker limits.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Position = UICaptureZoneIndicatorElement.Position;
using Mode = UICaptureZoneIndicatorElement.CaptureMode;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The rules the minimap, the edge markers and the body-part marks decide by.</summary>
public sealed class HudMarkerRuleTests : GameTest
{
    /// <summary>
    /// Going by the rows, the five flags are in order: watched, teammate, dead, spotted, firing.
    /// They are positional and all bool, so a swapped pair still compiles and only shows up as a
    /// wrong expectation.
    /// </summary>
    public static TheoryData<string, MinimapSoldierFacts, bool> Icons => new()
    {
        { "teammate", new(false, true, false, false, false), true },
        { "enemy unseen", new(false, false, false, false, false), false },
        { "enemy spotted", new(false, false, false, true, false), true },
        { "enemy firing within 3 s", new(false, false, false, false, true), true },
        { "dead enemy: its death mark", new(false, false, true, false, false), true },
        { "the watched soldier alive: the indicator marks him", new(true, true, false, true, true), false },
        { "the watched soldier dead: his death mark", new(true, true, true, false, false), true },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Minimap_icons_show_teammates_and_the_dead_always_and_enemies_only_while_spotted_or_firing(string _, MinimapSoldierFacts facts, bool shown) =>
        Assert.Equal(shown, MinimapPlayer.Shows(facts));

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(50f, -50f, 0.75f, 0.25f)]
    [InlineData(-100f, 100f, 0f, 1f)]
    // Outside the camera's view the icon leaves the widget: nothing is clamped.
    [InlineData(150f, 0f, 1.25f, 0.5f)]
    public void Icons_sit_at_their_place_in_the_top_down_camera_s_view(float x, float z, float u, float v)
    {
        var camera = new SceneObject("Minimap Camera").AddComponent<Camera>();
        // A size of 100 at aspect 1 shows 100 units to each side of the centre, so u = 0.5 + x /
        // 200 and v = 0.5 + z / 200: x = 50 gives 0.75, z = -50 gives 0.25.
        camera.Orthographic = true;
        camera.OrthographicSize = 100f;
        camera.Aspect = 1f;
        camera.Transform.Position = new Vector3(0f, 150f, 0f);
        camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var icon = Ostrelan.Platform.UI.RectTransform.Create("Icon");
        MinimapIcon.Place(icon, camera, new Vector3(x, 3f, z));
        Assert.Equal(u, icon.AnchorMin.X, 0.001f);
        Assert.Equal(v, icon.AnchorMin.Y, 0.001f);
        // Equal anchors pin the icon to a point; if they differed, it would stretch with its
        // parent.
        Assert.Equal(icon.AnchorMin, icon.AnchorMax);
        // Heading east seen from above turns the icon a quarter clockwise (negative about the view axis).
        Assert.Equal(-90f, MinimapIcon.IconTurn(90f, camera.Transform.EulerAngles.Y), 0.01f);
    }

    [Theory]
    [InlineData(true, true, Team.Team1, 1f, 1f, 1f)]
    [InlineData(true, false, Team.Team1, 249f / 255f, 181f / 255f, 0f)]
    [InlineData(true, false, Team.Team2, 160f / 255f, 215f / 255f, 231f / 255f)]
    [InlineData(false, true, Team.Team2, 249f / 255f, 181f / 255f, 0f)]
    public void Zone_icons_are_neutral_attack_or_defend_by_the_local_team_s_rights(bool team1, bool team2, Team local, float r, float g, float b)
    {
        // The flags are the rights of team 1 and team 2. Both set gives white; otherwise the
        // colour depends on whether the local team holds the one right. The comparison has no
        // tolerance, so the channels must be the same n / 255f quotients.
        Color c = MinimapCaptureZone.ColorFor(team1, team2, local);
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    /// <summary>
    /// The last row fixes the order of the checks: both teams have the right, yet a local player of
    /// no team gets Defend, not Neutral.
    /// </summary>
    [Theory]
    [InlineData(true, true, Team.Team1, Mode.Neutral)]
    [InlineData(true, false, Team.Team1, Mode.Attack)]
    [InlineData(true, false, Team.Team2, Mode.Defend)]
    [InlineData(false, true, Team.Team2, Mode.Attack)]
    [InlineData(true, true, Team.None, Mode.Defend)]
    public void Zone_markers_take_the_mode_of_the_local_team_s_rights(bool team1, bool team2, Team local, Mode mode) =>
        Assert.Equal(mode, OffscreenSpottedIndicator.GetMode(team1, team2, local));

    /// <summary>
    /// A margin of 40 on a 1280 by 720 screen lets x run from 40 to 1240, the two pinned values in
    /// the rows below.
    /// </summary>
    private static readonly MarkerLimits Limits = MarkerLimits.For(40f, 40f, 1280f, 720f);

    public static TheoryData<string, Vector3, bool, float?> Points => new()
    {
        // name, world point (camera at eye height at the origin looking north), on screen, pinned x (null: its own x)
        { "ahead", new Vector3(1f, 1.6f, 10f), true, null },
        { "far left", new Vector3(-10f, 1.6f, 2f), false, 40f },
        { "far right", new Vector3(10f, 1.6f, 2f), false, 1240f },
        { "behind, to the left", new Vector3(-1f, 1.6f, -10f), false, 40f },
        { "behind, to the right", new Vector3(1f, 1.6f, -10f), false, 1240f },
        { "ahead but far above", new Vector3(0f, 60f, 10f), false, null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Edge_markers_pin_to_the_side_the_point_lies_on_and_never_stand_mid_screen_for_a_point_behind(string _, Vector3 world, bool onScreen, float? x)
    {
        // Must be the size the limits were made for, or the pinned x values no longer fit.
        Screen.SetSize(1280, 720);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        MarkerPoint point = OffscreenSpottedIndicator.GetPosition(camera, world, 1f, Limits);
        Assert.Equal(onScreen, point.OnScreen);
        // A null x leaves the horizontal place to the range check below, as for the point far
        // above, which leaves the screen vertically.
        if (x is { } pinned)
            Assert.Equal(pinned, point.Screen.X, 0.01f);
        Assert.InRange(point.Screen.X, Limits.MinX, Limits.MaxX);
        Assert.InRange(point.Screen.Y, Limits.MinY, Limits.MaxY);
        // A point straight ahead at the height of the eye keeps the middle height, also behind the camera.
        if (MathF.Abs(world.Y - 1.6f) < 0.01f)
            Assert.Equal(360f, point.Screen.Y, 1f);
    }

    /// <summary>
    /// The fade is linear between its ends and flat outside them: 155 m is halfway from 10 to 300,
    /// so alpha is halfway from 1 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(5, 1f)]
    [InlineData(10, 1f)]
    [InlineData(155, 0.75f)]
    [InlineData(300, 0.5f)]
    [InlineData(2000, 0.5f)]
    public void Edge_markers_fade_from_opaque_at_10_m_to_half_at_300_m(int metres, float alpha) =>
        Assert.Equal(alpha, UISpotterIndicatorElement.AlphaFor(metres), 0.001f);

    /// <summary>
    /// Here y grows upward, so y = 30 is near the bottom. The arrow's angles run counter-clockwise
    /// from up: left 90, down 180, right 270.
    /// </summary>
    [Theory]
    [InlineData(100f, 360f, Position.Left, 90f)]
    [InlineData(1200f, 360f, Position.Right, 270f)]
    [InlineData(640f, 30f, Position.Down, 180f)]
    [InlineData(640f, 700f, Position.Up, 0f)]
    // Equally near the left and the bottom: the side wins.
    [InlineData(40f, 40f, Position.Left, 90f)]
    public void Markers_turn_their_arrow_to_the_nearest_edge(float x, float y, Position side, float arrow)
    {
        Position found = MarkerSide.Of(x, y, 1280f, 720f, 640f, 360f);
        Assert.Equal(side, found);
        Assert.Equal(arrow, MarkerSide.Layout(found, 40f).Arrow);
    }

    /// <summary>
    /// With two tests a frame, 3 soldiers get 12 * 2 / 3 = 8 each. Ten need a round of five frames,
    /// and the first soldier's turn falls three times within 12 frames.
    /// </summary>
    [Theory]
    // indicators, frames that a given indicator tests out of the first 12
    [InlineData(1, 12)]
    [InlineData(4, 6)]
    [InlineData(3, 8)]
    [InlineData(10, 3)]
    public void Body_part_line_tests_run_for_at_most_two_soldiers_a_frame_round_robin(int n, int testsOfTheFirst)
    {
        // The lower bound of 1 matters too: no frame may pass without a test while there are
        // soldiers.
        for (int frame = 0; frame < 12; frame++)
            Assert.InRange(Enumerable.Range(0, n).Count(i => BodyPartIndicators.TestsThisFrame(i, n, frame)), 1, 2);
        Assert.Equal(testsOfTheFirst, Enumerable.Range(0, 12).Count(f => BodyPartIndicators.TestsThisFrame(0, n, f)));
    }

    /// <summary>
    /// The size is the product of both arguments, held between 0.02 and 1.75: 20 * 0.035 = 0.7,
    /// while 400 * 0.035 = 14 is cut to 1.75.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.7f)]
    [InlineData(0.1f, 0.02f)]
    [InlineData(400f, 1.75f)]
    public void Body_part_marks_scale_with_the_soldier_s_size_on_screen_within_limits(float pixels, float size) =>
        Assert.Equal(size, BodyPartIndicator.MarkSize(0.035f, pixels), 0.0001f);
}
