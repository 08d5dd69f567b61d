/*
 * Checks the after-match screens: the title screen, the player's own score screen and the team
 * screen, built from the UI templates over a fake rank service. CombatEnded opens the flow on the
 * title screen, which hands over to the individual screen and then to the team screen, whose
 * continue button closes AfterMatchFlow. Most timed tests play frames of fixed length on one
 * running clock, so each check depends on the Run calls before it; the row test ticks its own
 * routine runner instead.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Utils;
using Ostrelan.Platform.Views;
using Tavrin.Network;
using VeskCo.Osk.Data;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.AfterMatch;

public sealed class AfterMatchScreenTests : OverlayTest
{
    private const float Dt = 0.05f;

    private readonly MainUIModern _root;
    private readonly AfterMatchScreen _screen;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts at rank 1 with 20 XP. With the
    /// results of Match, 20 + 30 XP + 50 of the bonus fill the 100 of rank 1, and the other 50 go
    /// into rank 2.
    /// </summary>
    public AfterMatchScreenTests()
    {
        var container = new DiContainer();
        container.Bind<IPlayerProgressService>().FromInstance(new AfterMatchProgressTests.Ranks { Rank = 1, Xp = 20 }).AsSingle();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        _root = RootUITemplates.Build(container, Manager);
        _screen = _root.AfterMatchScreen!;
        Frame();
    }

    private AfterMatchIndividualScreen Individual => _screen.IndividualScreenView!;

    private static string Text(AfterMatchScoreContainer? row) => row!.Shown;

    /// <summary>
    /// Plays frames of Dt until the time has passed. The 1e-4 margin absorbs float drift: twenty
    /// additions of 0.05f can end just under 1, and Run(1f) would then play a 21st frame.
    /// </summary>
    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt)
            Frame(Dt);
    }

    // Opens the after-match screens on the individual one with this match's results.
    private void ShowIndividual(BattleLogPlayerStats stats)
    {
        // The match may be null because the results are handed over directly below. Switching
        // without animation leaves out the seconds of the title screen, so a test's clock starts
        // with the individual screen.
        _root.CombatEnded(null!);
        Frame();
        Individual.SetScoreData(stats);
        _screen.AfterMatchViewSwitcher!.SwitchTo(AfterMatchScreen.IndividualScreenId, animate: false);
    }

    /// <summary>
    /// Two rows are zero and so have nothing to count. Score is 40 while the plain rows add up to 2
    /// + 50 + 1 = 53, which shows on which of the two the total ends.
    /// </summary>
    private static BattleLogPlayerStats Match() => new()
    {
        Spots = 2, SuppressionKillAssists = 0, CaptureProgress = 0, Damage = 50, Kills = 1, Score = 40, XP = 30, VictoryXPBonus = 100, TotalXP = 130,
    };

    /// <summary>
    /// A row counts evenly over one second and shows whole numbers, cut off and not rounded. The
    /// total adds what a row has counted to the value it had when that row started.
    /// </summary>
    [Fact]
    public void Rows_count_up_in_their_format_and_plain_rows_feed_the_total_from_its_start()
    {
        // With this runner in every row, only the Tick calls below move the counts; no frame is
        // played here.
        var routines = new UIRoutines();
        var total = Individual.TotalPlayerScore!;
        var rows = Individual.IndividualScoreList;
        foreach (var row in rows.Append(total).Append(Individual.ExperienceProgress!.Experience!))
            row.Routines = routines;
        total.SetScoreValue(7, 0);
        var (spots, capture, damage, kills) = (rows[0], rows[2], rows[3], rows[4]);
        foreach (var row in rows)
            row.ContributionScoreContainer = total;
        spots.SetScoreValue(3, 0);
        capture.SetScoreValue(40, 0);
        damage.SetScoreValue(250, 0);
        kills.SetScoreValue(0, 0);

        // Ten ticks make 0.5 s: 3 × 0.5 = 1.5 shows as 1, and the total as 7 + 1 = 8. The eleven
        // ticks after that go just past the full second.
        spots.PlayCountUpAnimtion();
        for (int i = 0; i < 10; i++)
            routines.Tick(0.05f);
        Assert.Equal("1", Text(spots));
        Assert.Equal("8", Text(total));
        for (int i = 0; i < 11; i++)
            routines.Tick(0.05f);
        Assert.Equal("3", Text(spots));
        Assert.False(spots.IsCounting);

        // Capture is a percentage and does not feed the total, although its
        // ContributionScoreContainer is set: the total stays at 7 + 3 = 10.
        capture.PlayCountUpAnimtion();
        routines.Tick(0.5f);
        Assert.Equal("20%", Text(capture));
        routines.Tick(0.6f);
        Assert.Equal("40%", Text(capture));
        Assert.Equal("10", Text(total));

        kills.PlayCountUpAnimtion();
        routines.Tick(0.01f);
        Assert.Equal("0", Text(kills));
        damage.PlayCountUpAnimtion();
        routines.Tick(0.4f);
        Assert.True(damage.IsCounting);
        // After 0.4 s damage has put 250 × 0.4 = 100 into the total. The skip takes the row's own
        // text to 250 but adds nothing more to the total, which stays at 10 + 100 = 110.
        damage.SkipCountUpAnimation();
        Assert.Equal("250", Text(damage));
        routines.Tick(1f);
        Assert.Equal("250", Text(damage));
        Assert.Equal(3 + 7 + 100, total.ScoreValue);

        // A count again starts the total from where it stands.
        damage.PlayCountUpAnimtion();
        routines.Tick(1.1f);
        Assert.Equal(110 + 250, total.ScoreValue);
        Assert.Equal("360", Text(total));

        // A signed row writes nothing for zero and keeps its text; a skip shows it plain.
        var xp = Individual.ExperienceProgress.Experience!;
        xp.Write("?");
        xp.SetScoreValue(0, 0);
        xp.PlayCountUpAnimtion();
        routines.Tick(0.1f);
        Assert.Equal("?", Text(xp));
        xp.SkipCountUpAnimation();
        Assert.Equal("0", Text(xp));
        xp.SetScoreValue(120, 0);
        xp.PlayCountUpAnimtion();
        routines.Tick(0.5f);
        Assert.Equal("+60", Text(xp));
        xp.SkipCountUpAnimation();
        Assert.Equal("+120", Text(xp));
    }

    /// <summary>
    /// The title compares the player's team with the winner, and no winner is a tie. The line
    /// depends on how the match ended. A capture with a defending side uses the victory or defeat
    /// text, one without uses the team or enemy text. On time, the player's side defending reads as
    /// defended, the other side as failed, and no side as neither. An unlisted type such as 7 falls
    /// back to the general message.
    /// </summary>
    [Theory]
    // Player's team, winner, how, the side that wins on time: title, emblem, line.
    [InlineData(Team.Team1, Team.Team1, VictoryType.Elimination, Team.None, "result_victory", 0, "result_victory_elimination")]
    [InlineData(Team.Team2, Team.Team1, VictoryType.Elimination, Team.None, "result_defeat", 1, "result_defeat_elimination")]
    [InlineData(Team.Team1, Team.None, VictoryType.Elimination, Team.None, "result_tied", 2, "result_defeat_elimination")]
    [InlineData(Team.Team2, Team.Team2, VictoryType.Capture, Team.Team1, "result_victory", 0, "result_victory_capture")]
    [InlineData(Team.Team1, Team.Team2, VictoryType.Capture, Team.Team1, "result_defeat", 1, "result_defeat_capture")]
    [InlineData(Team.Team1, Team.Team1, VictoryType.Capture, Team.None, "result_victory", 0, "result_team_capture")]
    [InlineData(Team.Team2, Team.Team1, VictoryType.Capture, Team.None, "result_defeat", 1, "result_enemy_capture")]
    [InlineData(Team.Team1, Team.Team1, VictoryType.Time, Team.Team1, "result_victory", 0, "result_defended_objective")]
    [InlineData(Team.Team2, Team.Team1, VictoryType.Time, Team.Team1, "result_defeat", 1, "result_failed_capture")]
    [InlineData(Team.Team1, Team.None, VictoryType.Time, Team.None, "result_tied", 2, "result_neither_capture")]
    [InlineData(Team.Team1, Team.Team1, (VictoryType)7, Team.None, "result_victory", 0, "result_victory_message")]
    // Practice: the player's side and the manager's outcome, not two unset teams read as a victory.
    [InlineData(Team.Team1, Team.None, VictoryType.Time, Team.Team2, "result_tied", 2, "result_failed_capture")]
    public void The_title_emblem_and_line_follow_the_outcome(Team player, Team winner, VictoryType how, Team defender, string title, int emblem, string line)
    {
        // Only the title gets a text, and in capitals, so the label can match only if the view
        // looked its key up in the table.
        ViewResources.Dictionary(ViewResources.Texts).Set(title, title.ToUpperInvariant());
        var result = _screen.ResultScreenView!;
        result.SetPlayerResultData(player, winner, how, defender);
        result.SetResultTitleMessage();
        Assert.Equal(title.ToUpperInvariant(), result.ResultTitleLabel!.Text.Value);
        Assert.Equal(emblem, result.ResultImageSwitcher!.ActiveIndex);
        // A missing text shows its key, logged.
        Assert.Equal(line, result.ResultMessageLabel!.Text.Value);
        Assert.Contains(Log.Lines, l => l.Message.Contains($"\"{line}\"", StringComparison.Ordinal));
        Assert.Equal(title, PlayerResultModel.TitleKeyOf(player, winner));
    }

    /// <summary>
    /// Counted from the opening, the title is fully visible at 3 s, the screen is still up at 4.5
    /// s, and by 5.5 s it has handed over by itself.
    /// </summary>
    [Fact]
    public void The_title_screen_fades_in_takes_a_skip_only_after_its_entry_and_hands_over_to_the_individual_screen()
    {
        _root.CombatEnded(null!);
        Frame();
        var result = _screen.ResultScreenView!;
        Assert.True(result.IsActive.Value);
        Run(3f);
        Assert.Equal(1f, result.ResultTitleLabel!.GetAlpha(), 3);
        // The entry is still playing at 3 s, so this skip is dropped and the screen is still
        // active 1.5 s later.
        result.SkipScreen();
        Assert.False(result.SkipActive);
        Run(1.5f);
        Assert.True(result.IsActive.Value);
        Run(1f);
        Assert.True(result.SkipAvailable);
        Assert.False(result.IsActive.Value);
        Assert.Equal(AfterMatchScreen.IndividualScreenId, _screen.AfterMatchViewSwitcher!.ActiveView!.Id);

        // Back to its place for the next match.
        Assert.Equal(-10f, result.ResultTitleLabel.RectTransform.AnchoredPosition.Y, 3);
        Assert.True(AfterMatchFlow.Current.IsOpen);
    }

    /// <summary>
    /// The clock starts at the switch: 2 s of fade, the XP count and its pause until about 4 s, the
    /// bonus until about 7 s, then the rows. Changing the length of one Run moves all the later
    /// checks.
    /// </summary>
    [Fact]
    public void The_presentation_plays_xp_then_bonus_then_rows_with_their_pauses_and_ends_on_continue()
    {
        ShowIndividual(Match());
        var section = Individual.ExperienceProgress!;
        Assert.True(section.VictoryBonusRegion!.IsActive.Value);
        Assert.Equal(AfterMatchProgressSection.ExperienceRegionVictoryOffset, section.ExperienceRegion!.RectTransform.AnchoredPosition);
        Assert.Equal(1, section.Level!.Level.Value);

        Run(2.6f);
        // This is 0.6 s into the one-second count, so neither end may show yet. int.Parse accepts
        // the plus sign that the row writes.
        Assert.InRange(int.Parse(Text(section.Experience), System.Globalization.CultureInfo.InvariantCulture), 1, 29);
        Run(1f);
        Assert.Equal("+30", Text(section.Experience));
        // The pause after the XP; then the bonus fills rank 1 and ranks up.
        Assert.Equal("0", Text(section.VictoryBonus));
        Run(1.2f);
        // The bonus reads +50 where the bar is full, at 20 + 30 + 50 = 100; the rest is counted
        // after the rank-up.
        Assert.Equal("+50", Text(section.VictoryBonus));
        Run(1f);
        Assert.Equal(2, section.Level.Level.Value);
        Assert.Single(Log.Lines, l => l.Message == AfterMatchProgressSection.RankUpLog + "2");
        Run(0.8f);
        Assert.Equal("+100", Text(section.VictoryBonus));
        Assert.Equal("0", Text(Individual.SpotScore));
        // Bonus pause, then spots count and pause; the zero rows pass at once; damage and kills pause.
        Run(1.5f);
        Assert.Equal("2", Text(Individual.SpotScore));
        Assert.Equal("0", Text(Individual.DamageScore));
        Run(1f);
        Assert.NotEqual("0", Text(Individual.DamageScore));
        Run(1f);
        Assert.Equal("50", Text(Individual.DamageScore));
        Assert.Equal("1", Text(Individual.KillScore));
        Assert.False(Individual.ContinueShown);
        // Asking for the next screen before the continue button shows counts as a skip request and
        // leaves the view where it is.
        Individual.MoveToNextScreen();
        Assert.True(Individual.SkipRequested);
        Assert.Equal(AfterMatchScreen.IndividualScreenId, _screen.AfterMatchViewSwitcher!.ActiveView!.Id);
        Run(1.2f);
        Assert.True(Individual.ContinueShown);
        // The total ends on the match's Score, not on the 53 of the rows.
        Assert.Equal("40", Text(Individual.TotalPlayerScore));

        Individual.ClickContinueButton();
        Frame();
        Assert.Equal(AfterMatchScreen.TeamScreenId, _screen.AfterMatchViewSwitcher.ActiveView!.Id);
        Assert.True(SoundCount > 0);
    }

    /// <summary>
    /// A skip lets the running step finish and drops the later ones. Continue must still be hidden
    /// 0.6 s before the deadline and shown at it: for a skip at 2.5 s, during the XP step, the
    /// checks fall at 3.7 s and 4.3 s, on both sides of that step's end at 4 s.
    /// </summary>
    [Theory]
    // Seconds into the screen when the skip comes, and by when the continue shows: the end of that step.
    [InlineData(0.5f, 2.3f)]
    [InlineData(2.5f, 4.3f)]
    [InlineData(4.5f, 7.3f)]
    [InlineData(7.5f, 8.3f)]
    public void A_skip_takes_effect_at_the_next_step_with_every_row_and_the_bar_at_their_end(float at, float by)
    {
        ShowIndividual(Match());
        Run(at);
        Individual.ClickSkipButton();
        Run(by - at - 0.6f);
        Assert.False(Individual.ContinueShown);
        Run(0.6f);
        Assert.True(Individual.ContinueShown);
        Assert.False(Individual.SkipButton!.IsActive.Value);
        var section = Individual.ExperienceProgress!;
        Assert.Equal(["2", "0", "0%", "50", "1", "40", "+30", "+100"],
            Individual.IndividualScoreList.Append(Individual.TotalPlayerScore!).Append(section.Experience!).Append(section.VictoryBonus!).Select(Text));
        Assert.Equal(2, section.Level!.Level.Value);
        // 20 + 130 XP less the 100 of rank 1 leaves 50 of the 200 in rank 2.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, PlayerProgressBar.LabelFormat, 50, 200),
            section.LevelProgress!.ProgressLabel!.Text.Value);
        // Three more seconds would reveal a count still running after the skip, as it would move
        // the total.
        Run(3f);
        Assert.Equal("40", Text(Individual.TotalPlayerScore));
    }

    [Fact]
    public void A_match_without_xp_or_bonus_centres_the_xp_block_and_passes_the_xp_step_in_a_second()
    {
        ShowIndividual(new BattleLogPlayerStats { Score = 0 });
        var section = Individual.ExperienceProgress!;
        Assert.False(section.VictoryBonusRegion!.IsActive.Value);
        Assert.Equal(AfterMatchProgressSection.ExperienceRegionCenterOffset, section.ExperienceRegion!.RectTransform.AnchoredPosition);
        // Fade 2 s, one empty stretch of 1 s, no pauses after zero rows.
        Run(3.4f);
        Assert.True(Individual.ContinueShown);
        Assert.Equal("0", Text(Individual.TotalPlayerScore));
    }

    /// <summary>
    /// A soldier that is also its own stats object: PlayerStats returns this, and the kills sit in
    /// BattleStats. Parameter lookups return the caller's default, and handlers added to Hit are
    /// dropped because both accessors are empty.
    /// </summary>
    private sealed class Soldier(string name, Team team, bool bot, bool dead, int kills, bool local = false) : IMatchPlayer, IPlayerStats
    {
        private readonly SceneObject _object = new(name);

        public string PlayerId => name;
        public bool IsLocalPlayer => local;
        public bool IsLoaded => true;
        public int EntityId => 0;
        public NetworkManager? NetworkManager => null;
        public Transform Transform => _object.Transform;
        public string Name => name;
        public Team Team => team;
        public Role Role => Role.Rifle;
        public bool IsNPC => bot;
        public bool IsReady => true;
        public bool IsDead => dead;
        public int Life => dead ? 0 : 80;
        public int MaxLife => 100;
        public IPlayerStats? PlayerStats => this;
        public IBattleLogPlayerStats BattleStats { get; set; } = new BattleLogPlayerStats { Kills = kills };
        public event Action<IMatchCharacter>? Hit { add { } remove { } }
        public float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) => defaultValue;
        public NetworkConnection? Controller => null;
        public void AssignControl(NetworkConnection? connection) { }
        public void TakeControl() { }
        public void Sync(int damage, int kills) { }
        public void Dispose() { }
    }

    /// <summary>
    /// The order is decided by living or dead first, then player or bot, then points. So bot a with
    /// 5 kills comes after the players with 1, and dead ace with 9 comes after bot b with none.
    /// Equal players keep the order they were added in.
    /// </summary>
    [Fact]
    public void A_grid_lists_the_living_before_the_dead_players_by_points_before_bots_and_equals_in_table_order()
    {
        // The reward table gives a kill its worth, which turns the kill counts below into
        // different points.
        Rewards.Instance.Load(PlainJson.Decode("""[{"id": "kill", "xp": 100, "soft_currency": 0, "pbc": 10}]""")!);
        var grid = _screen.TeamScreenView!.Team1Stats!;
        grid.AddTeamMembers(
        [
            new Soldier("bot a", Team.Team1, bot: true, dead: false, kills: 5),
            new Soldier("one kill", Team.Team1, bot: false, dead: false, kills: 1),
            new Soldier("dead ace", Team.Team1, bot: false, dead: true, kills: 9),
            new Soldier("bot b", Team.Team1, bot: true, dead: false, kills: 0),
            new Soldier("three kills", Team.Team1, bot: false, dead: false, kills: 3),
            new Soldier("me", Team.Team1, bot: false, dead: true, kills: 1, local: true),
            new Soldier("another kill", Team.Team1, bot: false, dead: false, kills: 1),
        ]);
        Assert.Equal(["three kills", "one kill", "another kill", "bot a", "bot b", "dead ace", "me"], grid.TeamMembers.Select(r => r.Username));
        var grey = MenuResources.Color(TeamScoreBoardModel.GreyTextColor);
        Assert.Equal(grey, grid.TeamMembers[^1].StatTextColor);
        Assert.Equal(grey, grid.TeamMembers[^2].StatTextColor);
        Assert.Equal(Color.White, grid.TeamMembers[0].StatTextColor);
        // The dead marker is for the dead who are not the local player.
        Assert.Equal([false, false, false, false, false, true, false],
            grid.TeamMembers.Select(r => TeamScoreGrid.CheckDeadLine(r.WasDead, r.IsLocalUser)));
        Assert.Equal(7, grid.Rows!.Transform.ChildCount);
    }

    [Fact]
    public void The_best_of_a_role_is_the_highest_score_the_first_among_equals_and_its_column_shows_who_and_how()
    {
        // BestOf works on plain objects and two selectors, hence the boxing and the casts back.
        // Scouts a and c tie at 30 and the earlier wins; a role that nobody has gives null.
        var players = new (string Name, Role Role, int Score)[] { ("a", Role.Scout, 30), ("b", Role.Rifle, 50), ("c", Role.Scout, 30), ("d", Role.Scout, 10), ("e", Role.Rifle, 60) };
        (string, Role, int)? Best(Role role) => AfterMatchTeamScoreScreen.BestOf(role, players.Select(p => (object)p), p => (((string, Role, int))p).Item2, p => (((string, Role, int))p).Item3) as (string, Role, int)?;
        Assert.Equal("a", Best(Role.Scout)?.Item1);
        Assert.Equal("e", Best(Role.Rifle)?.Item1);
        Assert.Null(Best(Role.Rezava));

        var team = _screen.TeamScreenView!;
        var grey = MenuResources.Color(TeamScoreBoardModel.GreyTextColor);
        // For the colour, death comes first: the dead are grey, a living local player black, other
        // living players white. For the marker, the local player comes first: a dead local player
        // gets the local line and not the dead line.
        team.WriteBest(team.BestScout, team.BestScoutLocalLine, team.BestScoutDeadLine, "me", isLocal: true, dead: true);
        Assert.Equal(("me", grey, true, false), (team.BestScout!.Text.Value, team.BestScout.FontColor.Value, team.BestScoutLocalLine!.IsActive.Value, team.BestScoutDeadLine!.IsActive.Value));
        team.WriteBest(team.BestScout, team.BestScoutLocalLine, team.BestScoutDeadLine, "him", isLocal: false, dead: true);
        Assert.Equal(("him", grey, false, true), (team.BestScout.Text.Value, team.BestScout.FontColor.Value, team.BestScoutLocalLine.IsActive.Value, team.BestScoutDeadLine.IsActive.Value));
        team.WriteBest(team.BestRifleman, team.BestRifleLocalLine, team.BestRifleDeadLine, "me", isLocal: true, dead: false);
        Assert.Equal(Color.Black, team.BestRifleman!.FontColor.Value);
        team.WriteBest(team.BestRezava, team.BestRezavaLocalLine, team.BestRezavaDeadLine, "her", isLocal: false, dead: false);
        Assert.Equal((Color.White, false, false), (team.BestRezava!.FontColor.Value, team.BestRezavaLocalLine!.IsActive.Value, team.BestRezavaDeadLine!.IsActive.Value));
    }

    /// <summary>
    /// The first press raises Continued and closes the flow. The second raises nothing, so a double
    /// click cannot continue twice.
    /// </summary>
    [Fact]
    public void Continue_on_the_team_screen_hands_over_once_even_without_a_match_left()
    {
        int continued = 0;
        AfterMatchFlow.Current.Continued += () => continued++;
        _root.CombatEnded(null!);
        Frame();
        var team = _screen.TeamScreenView!;
        team.PressedContinueButton();
        team.PressedContinueButton();
        Assert.Equal(1, continued);
        Assert.False(AfterMatchFlow.Current.IsOpen);
    }
}
