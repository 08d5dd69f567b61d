/*
 * Runs spy-plane abilities against a minimap layer and checks the icons and enemy marks it keeps.
 * The constructor gives the layer its local team and soldier list as delegates. Plane builds an
 * ability with an owner, and Execute fires the trigger as if it came from the server, which makes
 * the layer mark the enemies if the plane is friendly. Frames then carry the marks through their
 * ping to their end, and tests read them through Shown.
 */
using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Combat.Ability;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>
/// The minimap's spy-plane data for a local player on team 1: plane icons, and the marks of the two team-2
/// enemies (one teammate stands by) when a plane reveals them.
/// </summary>
public sealed class SpyPlaneMinimapLayerTests : GameTest
{
    private readonly SpyPlaneMinimapLayer _layer;
    private readonly FakeOwner _teammate;
    private readonly FakeOwner _enemyA;
    private readonly FakeOwner _enemyB;

    public SpyPlaneMinimapLayerTests()
    {
        _teammate = Soldier(Team.Team1, new Vector3(1f, 0f, 1f));
        _enemyA = Soldier(Team.Team2, new Vector3(10f, 0f, 50f));
        _enemyB = Soldier(Team.Team2, new Vector3(-10f, 0f, 60f));
        _layer = new SceneObject("Minimap").AddComponent<SpyPlaneMinimapLayer>();
        _layer.LocalTeam = () => Team.Team1;
        _layer.Soldiers = () => [_teammate, _enemyA, _enemyB];
        Frame();
    }

    private static FakeOwner Soldier(Team team, Vector3 at)
    {
        FakeOwner soldier = new SceneObject("Soldier " + team).AddComponent<FakeOwner>();
        soldier.Team = team;
        soldier.Transform.Position = at;
        return soldier;
    }

    private static SpyplaneAbility Plane(Team owner, float duration = 8f)
    {
        // The owner is a new soldier who is not in the layer's Soldiers list, so he adds no mark
        // of his own.
        var entity = new FakeEntity { Owner = Soldier(owner, Vector3.Zero) };
        var ability = new SpyplaneAbility(AbilityRows.Model("spyplane", 2, 10f, 3f, duration, id: 1), entity, FakeHost.Client());
        entity.Ability = ability;
        return ability;
    }

    private static void Execute(SpyplaneAbility ability) =>
        ((IAbilityNetworkEntityHandler)ability).FireTriggerFromServer(AbilityState.Active, AbilityTrigger.Postactivate);

    private static void RunSeconds(double seconds)
    {
        // Counts 60 frames to the second: 0.5 s is 30 frames.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            Frame();
    }

    /// <summary>
    /// Filters again on each use, so a read shows the marks as they are at that moment.
    /// </summary>
    private IEnumerable<SpyplaneEnemyMark> Shown => _layer.EnemyMarks.Where(m => m.MarkerVisible);

    [Fact]
    public void The_plane_controller_finds_the_layer_through_the_session()
    {
        Assert.Same(_layer, GameSession.Of<SpyplaneSession>().Minimap);
        Assert.Same(_layer, SpyPlaneMinimapLayer.Current);
    }

    [Fact]
    public void Icons_follow_their_planes_in_the_team_s_colour_and_an_eleventh_plane_has_none()
    {
        var planes = Enumerable.Range(0, 11).Select(i => new SceneObject("Plane " + i).Transform).ToArray();
        // Ten icons can be out at once, so planes 0 to 9 get one and the eleventh gets null and an
        // error in the log. Only plane 0 belongs to the enemy team.
        object?[] icons = planes.Select((p, i) => _layer.ShowSpyPlane(p, i == 0 ? Team.Team2 : Team.Team1)).ToArray();

        Assert.Null(icons[10]);
        Assert.Contains(Errors, e => e.Contains("Unable to find available spy plane icon - ran out of instances in pool.", StringComparison.Ordinal));
        var first = (SpyPlaneMinimapIcon)icons[0]!;
        Assert.False(first.Friendly);
        Assert.True(((SpyPlaneMinimapIcon)icons[1]!).Friendly);
        planes[0].Position = new Vector3(5f, 30f, 7f);
        Assert.Equal(new Vector3(5f, 30f, 7f), first.Position);

        _layer.HideSpyPlane(first);
        Assert.False(first.Active);
        // The hidden icon is free again, and the plane that had found none now gets that same
        // object.
        Assert.Same(first, _layer.ShowSpyPlane(planes[10], Team.Team1));
    }

    [Fact]
    public void A_friendly_plane_marks_every_enemy_where_he_stood_for_its_duration()
    {
        Execute(Plane(Team.Team1, duration: 8f));
        // Moved after the plane has fired, so the mark must keep the earlier position, (10, 0,
        // 50).
        _enemyA.Transform.Position = new Vector3(30f, 0f, 30f);
        RunSeconds(0.5);

        Assert.Equal([_enemyA, _enemyB], Shown.Select(m => m.Soldier));
        Assert.Equal(new Vector3(10f, 0f, 50f), Shown.First().Position);
        SpyplaneEnemyMark mark = Shown.First();
        Assert.True(mark.PingVisible);
        Assert.InRange(mark.PingScale(Time.GameTime), 0.5f, 0.7f);
        Assert.InRange(mark.PingAlpha(Time.GameTime), 0.9f, 1f);

        // Brings the time to 7.9 s, just inside the plane's 8 s; the next 0.2 s end at 8.1 s.
        RunSeconds(7.4);
        Assert.Equal(2, Shown.Count());
        Assert.False(mark.PingVisible);
        RunSeconds(0.2);
        Assert.Empty(Shown);
    }

    [Fact]
    public void The_enemy_team_s_plane_marks_nobody()
    {
        Execute(Plane(Team.Team2));
        Frame();

        Assert.Empty(Shown);
    }

    [Fact]
    public void A_second_friendly_plane_restarts_the_marks_at_the_new_positions()
    {
        Execute(Plane(Team.Team1, duration: 8f));
        RunSeconds(5.0);
        _enemyB.Transform.Position = new Vector3(0f, 0f, 90f);

        Execute(Plane(Team.Team1, duration: 8f));
        RunSeconds(5.0);

        // Ten seconds after the first plane its 8 s marks would be gone; these last because the
        // second plane fired at 5 s. Single also proves that enemy B has one visible mark, not
        // two.
        Assert.Equal(new Vector3(0f, 0f, 90f), Shown.Single(m => m.Soldier == _enemyB).Position);
        Assert.Equal(2, Shown.Count());
    }

    [Fact]
    public void A_dead_enemy_loses_his_ping_at_once_his_mark_ten_frames_later_and_is_never_marked_again()
    {
        Execute(Plane(Team.Team1));
        Frame();
        SpyplaneEnemyMark mark = Shown.First(m => m.Soldier == _enemyA);

        _enemyA.IsDead = true;
        Frame();
        Assert.False(mark.PingVisible);
        Assert.True(mark.MarkerVisible);
        // With the frame above these make nine since the death, and the mark still shows; the
        // tenth frame hides it.
        for (int i = 0; i < 8; i++)
            Frame();
        Assert.True(mark.MarkerVisible);
        Frame();
        Assert.False(mark.MarkerVisible);
        Assert.True(mark.StopUpdating);

        // Even alive again, enemy A gets no mark from the next plane; only B is shown.
        _enemyA.IsDead = false;
        Execute(Plane(Team.Team1));
        Frame();
        Assert.Equal([_enemyB], Shown.Select(m => m.Soldier));
    }
}
