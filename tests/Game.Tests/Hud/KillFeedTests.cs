/*
 * Drives the kill feed by hand: a test builds a KillFeedView on a fresh canvas, hands over damage
 * records and reads the two rows back. The slide test goes through OnKilled and Step, which own
 * the timing and the order of deaths. The colour and icon tests skip the slide and call SetKill on
 * the bottom row directly. Records come from Soldier and Death, so a case states only what it
 * varies.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The kill feed's rows, their colours and causes, and the slide when a death arrives while two show.</summary>
public sealed class KillFeedTests : GameTest
{
    private readonly RectTransform _canvas;
    /// <summary>
    /// Shared by the view and the expectations, because the icon test compares sprites by reference
    /// and not by content.
    /// </summary>
    private readonly HudSprites _sprites = new();

    public KillFeedTests()
    {
        _canvas = RectTransform.Create("canvas");
        _canvas.SceneObject.AddComponent<Canvas>();
    }

    private static DummyCharacterBehaviour Soldier(Team team)
    {
        var soldier = new SceneObject("soldier").AddComponent<DummyCharacterBehaviour>();
        soldier.SetComponents(null, null, null, null);
        soldier.SetTeam(team);
        return soldier;
    }

    /// <summary>
    /// The defaults describe a plain bullet to the body, so a test names a damage type or body part
    /// only when the cause matters.
    /// </summary>
    private static DamageData Death(CharacterBehaviour? from, CharacterBehaviour to, DamageType type = DamageType.Bullet, BodyPartType part = BodyPartType.Body) =>
        new(from, to, 100, 100, Vector3.Zero, Vector3.Zero, type, part);

    /// <summary>
    /// Gathers a row's active flag, height and opacity in one tuple, so a single assertion fails if
    /// one of the three is off.
    /// </summary>
    private static (bool Active, float Y, float Alpha) Row(CanvasGroup group) =>
        (group.SceneObject.ActiveSelf, RectTransform.Of(group.SceneObject).AnchoredPosition.Y, group.Alpha);

    [Fact]
    public void The_first_death_shows_at_once_at_the_bottom_and_a_second_slides_the_first_up_to_half_opacity()
    {
        KillFeedView view = KillFeedView.Create(_canvas, _sprites);
        Frame();
        DummyCharacterBehaviour a = Soldier(Team.Team1), b = Soldier(Team.Team2), c = Soldier(Team.Team2);
        DamageData first = Death(a, b), second = Death(b, a);

        view.OnKilled(first);
        view.Step(0.016f);
        // Group 1 is the bottom row and takes the first death with no slide; group 0 stays
        // inactive until there is an older death to show.
        Assert.Equal((false, true), (view.KillFeedGroup0!.SceneObject.ActiveSelf, view.KillFeedGroup1!.SceneObject.ActiveSelf));
        Assert.Equal((true, -64f, 1f), Row(view.KillFeedGroup1));

        view.OnKilled(second);
        Assert.True(view.Animate);
        // A tenth of a second in, both rows have risen by 30: group 0 from 0 to 30, already
        // transparent, and group 1 from -64 to -34 at half opacity.
        view.Step(0.1f);
        Assert.Equal((30f, 0f), (RectTransform.Of(view.KillFeedGroup0.SceneObject).AnchoredPosition.Y, view.KillFeedGroup0.Alpha));
        Assert.Equal((-34f, 0.5f), (RectTransform.Of(view.KillFeedGroup1.SceneObject).AnchoredPosition.Y, view.KillFeedGroup1.Alpha));
        // A third death during the slide replaces the records only; the slide's end shows the two newest.
        DamageData third = Death(c, a);
        view.OnKilled(third);
        // The steps now add up to 0.3 s and the slide still counts as running; the next short step
        // is the one that ends it.
        view.Step(0.2f);
        Assert.True(view.Animate);
        view.Step(0.016f);
        Assert.False(view.Animate);
        // The newest record comes first. The first death has dropped out, although the third
        // arrived in mid-slide.
        Assert.Equal([third, second], view.DeadEvents);
        // The groups return to their resting places when the slide ends, so the older death
        // appears in group 0 at half opacity and the newest in group 1 at full.
        Assert.Equal((true, 0f, 0.5f), Row(view.KillFeedGroup0));
        Assert.Equal((true, -64f, 1f), Row(view.KillFeedGroup1));
    }

    [Fact]
    public void Names_take_the_team_colours_as_the_local_player_sees_them_and_grey_before_it_is_known()
    {
        KillFeedView view = KillFeedView.Create(_canvas, _sprites);
        KillFeed row = view.KillFeedGroup1!.GetComponent<KillFeed>()!;
        DummyCharacterBehaviour friend = Soldier(Team.Team1), foe = Soldier(Team.Team2);

        // LocalPlayer is not set yet, so neither side can be called friend or foe and both names
        // stay grey.
        row.SetKill(Death(friend, foe));
        Assert.Equal(("DUMMY", KillFeed.Grey, KillFeed.Grey), (row.KillerText!.Content, row.KillerText.Color, row.VictimText!.Color));
        row.LocalPlayer = Soldier(Team.Team1);
        row.SetKill(Death(friend, foe));
        Assert.Equal((row.MyTeamColor, row.EnemyTeamColor), (row.KillerText.Color, row.VictimText.Color));
        // The same pair with the roles swapped: the colours must follow the team and not the
        // killer's or victim's place in the row.
        row.SetKill(Death(foe, friend));
        Assert.Equal((row.EnemyTeamColor, row.MyTeamColor), (row.KillerText.Color, row.VictimText.Color));
    }

    /// <summary>
    /// The cases overlap on purpose to pin the order. A grenade to one's own head is a suicide, the
    /// same grenade to another's head shows the grenade, and only a bullet to the head shows the
    /// head shot. A leg hit matches none of these and falls through to the role.
    /// </summary>
    [Theory]
    [InlineData(true, DamageType.Grenade, BodyPartType.Head, "suicide")]
    [InlineData(false, DamageType.Grenade, BodyPartType.Head, "grenade")]
    [InlineData(false, DamageType.Bullet, BodyPartType.Head, "headshot")]
    [InlineData(false, DamageType.Bullet, BodyPartType.Leg, "role")]
    [InlineData(true, DamageType.Falling, BodyPartType.Other, "suicide")]
    public void The_cause_icon_is_the_first_that_matches_suicide_grenade_head_shot_then_the_killer_s_role(bool suicide, DamageType type, BodyPartType part, string icon)
    {
        KillFeedView view = KillFeedView.Create(_canvas, _sprites);
        KillFeed row = view.KillFeedGroup1!.GetComponent<KillFeed>()!;
        // A suicide is one soldier passed as both killer and victim, with no flag in the record.
        DummyCharacterBehaviour killer = Soldier(Team.Team1), victim = suicide ? killer : Soldier(Team.Team2);
        row.SetKill(Death(killer, victim, type, part));
        Sprite expected = icon switch
        {
            "suicide" => _sprites.Skull,
            "grenade" => _sprites.Grenade,
            "headshot" => _sprites.Headshot,
            _ => _sprites.Role(Role.Scout),
        };
        Assert.Same(expected, row.KillIcon!.Sprite);
    }
}
