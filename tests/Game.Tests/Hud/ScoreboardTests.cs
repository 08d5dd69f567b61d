/*
 * Checks the two score displays of the match, the mini roster and the scoreboard, on a bare canvas
 * with soldiers made by Soldier. A test hands a view its list of soldiers, through Render or
 * Populate, and reads the resulting texts, parents and visibility. Calling the same view again
 * with another viewer or a shorter list shows that rows are regrouped and closed up rather than
 * left over from the call before.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The mini roster's sides and living counts, and the scoreboard's order, columns and shading.</summary>
public sealed class ScoreboardTests : GameTest
{
    private readonly RectTransform _canvas;
    private readonly HudSprites _sprites = new();

    public ScoreboardTests()
    {
        _canvas = RectTransform.Create("canvas");
        _canvas.SceneObject.AddComponent<Canvas>();
    }

    /// <summary>
    /// SetComponents runs before the team, the kills and the damage are set. 100 damage is enough
    /// to kill, which the roster test relies on for soldier b.
    /// </summary>
    private static DummyCharacterBehaviour Soldier(Team team, int kills = 0, bool dead = false)
    {
        var soldier = new SceneObject("soldier").AddComponent<DummyCharacterBehaviour>();
        soldier.SetComponents(null, null, null, null);
        soldier.SetTeam(team);
        if (soldier.PlayerStats is { } stats)
            stats.BattleStats.Kills = kills;
        if (dead)
            soldier.TakeDamage(0, 100, default, default, BodyPartType.Body, DamageType.Bullet);
        return soldier;
    }

    [Fact]
    public void The_roster_splits_by_the_watched_soldier_s_side_counts_the_living_and_swaps_with_the_camera()
    {
        MiniStatsView view = MiniStatsView.Create(_canvas, _sprites);
        DummyCharacterBehaviour a = Soldier(Team.Team1), b = Soldier(Team.Team1, dead: true), c = Soldier(Team.Team2), d = Soldier(Team.Team2), e = Soldier(Team.Team2);
        CharacterBehaviour[] all = [a, b, c, d, e];

        view.Render(a, all);
        // The watched soldier a is on team 1, where b is dead, so his side counts 1; the three of
        // team 2 are alive.
        Assert.Equal(("1", "3"), (view.MyTeamCounterText!.Content, view.EnemyCounterText!.Content));
        Assert.All(view.Players, p => Assert.Same(p.Soldier.Team == Team.Team1 ? view.MyTeamContainer!.Transform : view.EnemyTeamContainer!.Transform, p.Item.Transform.Parent));
        MiniStatsItem dead = view.Players.Single(p => ReferenceEquals(p.Soldier, b)).Item;
        Assert.Equal((false, _sprites.Skull), (dead.Icon!.Enabled, dead.Background!.Sprite));

        // Watching the other side swaps the containers and the counts.
        view.Render(c, all);
        Assert.Equal(("3", "1"), (view.MyTeamCounterText.Content, view.EnemyCounterText.Content));
        Assert.Same(view.EnemyTeamContainer!.Transform, view.Players.Single(p => ReferenceEquals(p.Soldier, a)).Item.Transform.Parent);

        // A soldier that leaves the match leaves the roster.
        view.Render(c, [a, b, c, d]);
        Assert.Equal(4, view.Players.Count());
        Assert.Equal(("2", "1"), (view.MyTeamCounterText.Content, view.EnemyCounterText.Content));
    }

    /// <summary>
    /// 60 of 100 gives 0.6 for a teammate, or for an enemy when the viewer spectates; otherwise an
    /// enemy shows 1, which hides his real health. A maximum of 0 also gives 1 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(60, 100, true, false, 0.6f)]
    [InlineData(60, 100, false, false, 1f)]
    [InlineData(60, 100, false, true, 0.6f)]
    [InlineData(60, 0, true, false, 1f)]
    public void Friends_show_their_health_and_enemies_a_full_icon_unless_the_viewer_spectates(int life, int maxLife, bool myTeam, bool spectator, float fill) =>
        Assert.Equal(fill, MiniStatsItem.HealthFill(life, maxLife, myTeam, spectator), 3);

    [Fact]
    public void The_board_sorts_by_performance_points_puts_the_reference_side_first_and_shades_every_second_row_of_a_side()
    {
        // Each kill is worth 10 points here, so five kills make 50 and the kill counts alone
        // settle the order.
        Rewards.Instance.Load(PlainJson.Decode("""[{"id": "kill", "xp": 100, "soft_currency": 0, "pbc": 10}]""")!);
        ScoreCardView board = ScoreCardView.Create(_canvas, _sprites);
        ScoreCardViewRenderer renderer = board.Renderer!;
        DummyCharacterBehaviour low = Soldier(Team.Team1, kills: 1), high = Soldier(Team.Team1, kills: 5), mid = Soldier(Team.Team1, kills: 3),
            least = Soldier(Team.Team1), foe = Soldier(Team.Team2, kills: 9);
        Assert.Equal(50, PBC.GetPBC(high.PlayerStats?.BattleStats));
        renderer.ReferenceTeam = Team.Team1;
        renderer.LocalPlayer = mid;

        renderer.Populate([low, high, mid, least, foe], []);
        // Elements runs over both sides by points, foe leading with 90; the split into sides lies
        // in each row's parent wrapper.
        Assert.Equal([foe, high, mid, low, least], renderer.Elements.Select(e => e.Player));
        Assert.Equal(["9", "5", "3", "1", "0"], renderer.Elements.Select(e => e.Kills!.Content));
        Assert.Same(renderer.Team2Wrapper!.Transform, renderer.Elements[0].Transform.Parent);
        Assert.All(renderer.Elements.Skip(1), e => Assert.Same(renderer.Team1Wrapper!.Transform, e.Transform.Parent));
        // The reference side: unshaded, shaded, unshaded, shaded; the other side starts afresh.
        Assert.Equal([false, false, true, false, true], renderer.Elements.Select(e => e.Background!.ActiveSelf));
        Assert.Equal([false, false, true, false, false], renderer.Elements.Select(e => e.IsSelfRow));
        Assert.Equal(GameStatsElement.TeamColor, renderer.Elements[2].NameText!.Color);

        // One leaves: the rows close up and the spare one hides.
        renderer.Populate([low, high, mid, foe], []);
        // The fifth row stays in Elements but inactive, ready for a longer list. The first row's
        // rank reads 00, not 01.
        Assert.False(renderer.Elements[4].SceneObject.ActiveSelf);
        Assert.Equal("00", renderer.Elements[0].PlayersRank!.Content);
    }
}
