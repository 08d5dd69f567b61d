/*
 * Tests the invitation list and its accept buttons with a squad service that stores the callbacks
 * it is given and answers only when a test invokes them. This lets a test look at the spinner or
 * the loading overlay while a request is still open. The constructor builds the news hidden,
 * injects the services and shows it, which sends the first list request; AnswerList then replies
 * to the latest one. Accepting goes through a row to Accepts, and a successful answer sets the
 * player's team and causes another list request.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using Tavrin.API;
using VeskCo.Models;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.UI.News;

/// <summary>The team-invites list of the news tab over a squad service the test answers by hand.</summary>
public sealed class TeamInvitesTests : OverlayTest
{
    private readonly Squads _squads = new();
    private readonly TeamInvitesView _view;

    private sealed class Squads : ITeamInviteService
    {
        /// <summary>
        /// Requests are kept in the order they came, so the counts show how many were sent and the
        /// callbacks can be answered later.
        /// </summary>
        public readonly List<Action<HttpAnswer?>> Lists = new();
        public readonly List<(string Segment, int Unit, Action<HttpAnswer?> Answer)> Accepts = new();

        public void ListInvites(Action<HttpAnswer?> answered) => Lists.Add(answered);

        public void AcceptInvite(string squadSegment, int unit, Action<HttpAnswer?> answered) => Accepts.Add((squadSegment, unit, answered));
    }

    private sealed class Player : IPlayerService
    {
        /// <summary>
        /// The first value, 7, is the unit number that an acceptance has to send along.
        /// </summary>
        public PlayerCharacterData? GetCurrentCharacter() => new(7, "me", "character-7", "Rifle Guy", "usa_1960_rifle");

        public void CreateOfflineUser()
        {
        }
    }

    public TeamInvitesTests()
    {
        var container = new DiContainer();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        container.Bind<IPlayerService>().FromInstance(new Player()).AsSingle();
        container.Bind<ITeamInviteService>().FromInstance(_squads).AsSingle();
        // Built hidden, so nothing lists before the test's service is injected.
        var holder = ViewFactory.Create<Region>(null, "News");
        holder.SceneObject.SetActive(false);
        var news = NewsTemplates.Build(holder);
        container.InjectSceneObject(holder.SceneObject);
        _view = news.GetComponentInChildren<TeamInvitesView>(true)!;
        // Showing the holder is what triggers the first list request. The assertion below makes
        // sure there is exactly one, which the tests rely on when they answer it.
        holder.SceneObject.SetActive(true);
        Frame();
        Assert.Single(_squads.Lists);
    }

    /// <summary>
    /// Invites("a") gives one invitation with team "a", sender id "id-a" and username "leader a";
    /// without arguments the list is empty.
    /// </summary>
    private static string Invites(params string[] teams) =>
        "{\"invites\":[" + string.Join(",", teams.Select(t => "{\"team\":\"" + t + "\",\"sender\":{\"id\":\"id-" + t + "\",\"username\":\"leader " + t + "\"}}")) + "]}";

    /// <summary>
    /// Answers the last request, so after a Reload the reply goes to the new request and not to the
    /// one already answered.
    /// </summary>
    private void AnswerList(HttpAnswer? answer) => _squads.Lists[^1](answer);

    /// <summary>
    /// Reads only the rows on display. Invites on the view also holds rows that are hidden for
    /// reuse.
    /// </summary>
    private List<string> Shown => _view.ShownRows.Select(r => r.UsernameLabel!.Text.Value).ToList();

    private bool Spinning => _view.Spinner!.ActiveSelf;

    private bool NoneMarked => _view.NoInvites!.ActiveSelf;

    [Fact]
    public void Three_invitations_then_one_reuse_the_first_row_and_hide_the_rest_and_none_shows_the_marker()
    {
        Assert.True(Spinning);
        AnswerList(HttpAnswer.Answer(200, Invites("a", "b", "c")));
        Assert.Equal(["Team invite: leader a", "Team invite: leader b", "Team invite: leader c"], Shown);
        Assert.False(Spinning || NoneMarked);
        var first = _view.Invites[0];

        _view.Reload();
        Assert.True(Spinning);
        AnswerList(HttpAnswer.Answer(200, Invites("d")));
        Assert.Equal(["Team invite: leader d"], Shown);
        // The row object is reused for the new invitation, and the two that are not needed stay in
        // Invites as hidden rows, hence the count of 3.
        Assert.Same(first, _view.Invites[0]);
        Assert.Equal(3, _view.Invites.Count);

        _view.Reload();
        AnswerList(HttpAnswer.Answer(200, Invites()));
        Assert.Empty(Shown);
        Assert.True(NoneMarked);
        Assert.False(Spinning);
    }

    /// <summary>
    /// The three failures are no answer at all, an error status, and a 200 whose "invites" is a
    /// number instead of a list. The last one shows that the status alone does not make an answer
    /// valid.
    /// </summary>
    [Theory]
    [InlineData(null, TeamInvitesView.NoResponseError)]
    [InlineData(500, TeamInvitesView.InvalidResponseError)]
    [InlineData(200, TeamInvitesView.InvalidResponseError)]
    public void A_list_that_does_not_load_ends_the_spinner_with_the_marker_and_a_toast(int? status, string error)
    {
        Assert.False(ToastPopup.IsActive.Value);
        AnswerList(status is { } s ? HttpAnswer.Answer(s, s == 200 ? "{\"invites\":3}" : "{\"error\":\"down\"}") : null);
        Assert.False(Spinning);
        Assert.True(NoneMarked);
        Assert.True(ToastPopup.IsActive.Value);
        Assert.Contains(error, Errors);
    }

    [Fact]
    public void A_failed_reload_keeps_the_rows_it_had()
    {
        AnswerList(HttpAnswer.Answer(200, Invites("a", "b")));
        _view.Reload();
        AnswerList(HttpAnswer.Failed("refused"));
        // With rows still on display the "no invites" marker stays off; it appears after a failure
        // only when there is nothing to show.
        Assert.Equal(2, Shown.Count);
        Assert.False(Spinning || NoneMarked);
    }

    [Fact]
    public void Accepting_sends_the_current_soldier_and_the_answered_squad_becomes_the_players_which_reloads_the_list()
    {
        AnswerList(HttpAnswer.Answer(200, Invites("alpha-1")));
        // Remembered before accepting, so the extra request caused by joining the squad can be
        // counted.
        int lists = _squads.Lists.Count;
        // The row's own button, as a player clicks it.
        _view.Invites[0].AcceptButton!.GetComponent<Ostrelan.Platform.UI.Button>()!.OnClick.Invoke();
        var (segment, unit, answer) = Assert.Single(_squads.Accepts);
        Assert.Equal(("alpha-1", 7), (segment, unit));
        // The overlay covers the time between sending and the answer, and the test holds the
        // answer back to see it.
        Assert.True(Loading.IsActive.Value);

        answer(HttpAnswer.Answer(200, """{"team":"alpha-1","leader":{"id":"id-alpha-1","username":"leader alpha-1"},"members":[]}"""));
        Assert.False(Loading.IsActive.Value);
        Assert.Equal("alpha-1", PersistentData.PlayerCurrentTeam!.ID);
        Assert.Equal("leader alpha-1", PersistentData.PlayerCurrentTeam.Leader.Username);
        Assert.Equal(lists + 1, _squads.Lists.Count);

        // Now in a squad: another acceptance sends nothing and shows no overlay.
        _view.Invites[0].AcceptInvite();
        Assert.Single(_squads.Accepts);
        Assert.False(Loading.IsActive.Value);
        Assert.Contains(TeamInvitesElement.AlreadyInTeamError, Errors);
    }

    /// <summary>
    /// A refusal and a missing answer both have to take the overlay away and leave the player
    /// without a team; only the logged error differs.
    /// </summary>
    [Theory]
    [InlineData(409, TeamInvitesView.InvalidResponseError)]
    [InlineData(null, TeamInvitesView.NoResponseError)]
    public void A_refused_acceptance_is_logged_and_changes_nothing(int? status, string error)
    {
        AnswerList(HttpAnswer.Answer(200, Invites("alpha-1")));
        _view.Invites[0].AcceptInvite();
        _squads.Accepts[0].Answer(status is { } s ? HttpAnswer.Answer(s, "{}") : null);
        Assert.False(Loading.IsActive.Value);
        Assert.Null(PersistentData.PlayerCurrentTeam);
        Assert.Contains(error, Errors);
    }

    /// <summary>
    /// The id becomes part of a request path, so letters, digits, hyphen and underscore pass, while
    /// dots, slashes, percent signs, spaces and letters such as "ä" are stopped before anything is
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("a-1", true)]
    [InlineData("Squad_09", true)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("%2e", false)]
    [InlineData("a b", false)]
    [InlineData("ä", false)]
    [InlineData("", false)]
    public void Only_a_plain_squad_id_goes_into_the_path(string team, bool sent)
    {
        AnswerList(HttpAnswer.Answer(200, "{\"invites\":[{\"team\":\"" + team + "\",\"sender\":{\"username\":\"x\"}}]}"));
        if (team.Length == 0)
        {
            // A row without its team is not made at all.
            Assert.Empty(Shown);
            return;
        }

        _view.Invites[0].AcceptInvite();
        Assert.Equal(sent ? [team] : [], _squads.Accepts.Select(a => a.Segment));
        Assert.Equal(!sent, Errors.Contains(TeamInvitesElement.BadSquadIdError));
        // Checks the overlay only for refused ids. A sent one is never answered here, so its
        // overlay may still be open.
        Assert.False(Loading.IsActive.Value && !sent);
    }

    /// <summary>
    /// Tests both sides of the limit: 64 characters are accepted and 65 are not.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void A_squad_id_is_at_most_64_characters(int length, bool valid) =>
        Assert.Equal(valid, TeamInvitesElement.IsSquadId(new string('a', length)));
}
