/*
 * Tests listing and accepting squad invitations over HTTP. Invitations are put straight into the
 * running services' SquadStore, then the calls are made with the session tickets of different
 * accounts. Results are checked in the answers and again in the store, so a refusal that still
 * changed the squad would be noticed.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>The squad routes: each account lists only its own invitations and accepts only those, once, as its session ticket proves.</summary>
public sealed class SquadInviteTests : ServicesFixture
{
    /// <summary>
    /// The same instance the routes work with, so an invitation made here is visible to the next
    /// HTTP call.
    /// </summary>
    private SquadStore Squads => (SquadStore)Services.GetService(typeof(SquadStore))!;

    [Fact]
    public async Task An_invitation_is_listed_for_its_recipient_and_accepted_once_with_the_soldier()
    {
        var (leader, _) = await LogIn("leader-device");
        var (guest, guestSession) = await LogIn("guest-device");
        // A third account with no invitation, to show that the list is kept per account.
        var (_, otherSession) = await LogIn("other-device");
        Squads.Invite("alpha-1", leader, guest);

        var (status, list) = await Brantor(HttpMethod.Get, "team", new As(guestSession));
        Assert.Equal(200, status);
        var invite = Assert.Single(list["invites"]!.AsArray())!;
        Assert.Equal("alpha-1", invite["team"]!.GetValue<string>());
        Assert.NotNull(invite["sender"]!["username"]);
        var (_, others) = await Brantor(HttpMethod.Get, "team", new As(otherSession));
        Assert.Empty(others["invites"]!.AsArray());

        // A name in the body changes nothing: the caller is the ticket's account.
        var (accepted, team) = await Brantor(HttpMethod.Post, "team/alpha-1", new As(guestSession), new JsonObject { ["unit"] = 5, ["user"] = "someone-else" });
        Assert.Equal(200, accepted);
        Assert.Equal("alpha-1", team["team"]!.GetValue<string>());
        Assert.Equal(leader, team["leader"]!["id"]!.GetValue<string>());
        // The leader is not among the members, so the accepted guest is the single entry, with the
        // unit number sent in the body.
        var member = Assert.Single(Squads.Find("alpha-1")!.Members);
        Assert.Equal((guest, 5), (member.AccountId, member.Unit));

        // Accepting uses the invitation up, so it must be gone from the list.
        var (_, after) = await Brantor(HttpMethod.Get, "team", new As(guestSession));
        Assert.Empty(after["invites"]!.AsArray());
    }

    [Theory]
    [InlineData("another account's", 403)]
    [InlineData("used", 409)]
    [InlineData("missing ticket", 401)]
    [InlineData("unknown squad", 404)]
    public async Task An_acceptance_that_is_not_the_callers_to_make_is_refused(string caseName, int expected)
    {
        var (leader, _) = await LogIn("leader-device");
        var (guest, guestSession) = await LogIn("guest-device");
        var (_, otherSession) = await LogIn("other-device");
        // Each case starts from the same open invitation to the guest, and the switch then spoils
        // one thing: the caller, the squad or the invitation's state.
        Squads.Invite("alpha-1", leader, guest);
        var who = new As(guestSession);
        string path = "team/alpha-1";
        switch (caseName)
        {
            case "another account's":
                who = new As(otherSession);
                break;
            case "used":
                // The first acceptance must succeed; otherwise the 409 expected below would not
                // prove that the second one was refused for being a repeat.
                Assert.Equal(200, (await Brantor(HttpMethod.Post, path, who, new JsonObject { ["unit"] = 1 })).Status);
                break;
            case "missing ticket":
                // Without a session the fixture still sends the session header, but empty.
                who = As.Nobody;
                break;
            case "unknown squad":
                path = "team/bravo";
                break;
        }

        var (status, body) = await Brantor(HttpMethod.Post, path, who, new JsonObject { ["unit"] = 1 });
        Assert.True(status == expected, $"{caseName}: {status} {body.ToJsonString()}");
        Assert.NotNull(body["error"]);
        // In the "used" case the guest has rightly joined already, so only the other refusals must
        // leave the squad empty.
        if (caseName != "used")
            Assert.Empty(Squads.Find("alpha-1")!.Members);
    }

    [Fact]
    public async Task The_list_needs_a_live_session()
    {
        var (status, _) = await Brantor(HttpMethod.Get, "team", As.Nobody);
        Assert.Equal(401, status);
    }
}
