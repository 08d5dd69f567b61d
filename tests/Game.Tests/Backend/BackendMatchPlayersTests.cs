/*
 * Checks the dedicated server's look-up of players and soldiers against the running local
 * services. RecordMatch runs the local match command on the same data folder, which creates the
 * players and prints the match as JSON; the tests then ask for the ids found there. Access depends
 * on the credential file in that folder, passed as a function to each BackendMatchPlayers. Results
 * come back as a value and an error text, and a refusal still resolves the promise.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Commands;
using PlayFab;
using VeskCo.Osk.Managers;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The dedicated server looks a recorded match's players and soldiers up in the local services.</summary>
public sealed class BackendMatchPlayersTests : AccountTest
{
    public BackendMatchPlayersTests() => StartServices();

    private JsonObject RecordMatch()
    {
        var output = new StringWriter();
        // Each player argument is a name and a unit number, so bob:2 brings a soldier of unit 2.
        // The folder must be the one the services use, or they would not find the players.
        int status = LocalMatchCommand.Run(
            ["--Map=outpost", "--Player=alice:1", "--Player=bob:2", "--GameId=g-1", $"--DataDir={ServicesDir}", $"--ContentRoot={ContentRoot}"],
            output, new StringWriter());
        Assert.Equal(0, status);
        return JsonNode.Parse(output.ToString())!.AsObject();
    }

    /// <summary>
    /// Read from disk at each use, after the services have started, and trimmed so that white space
    /// around the stored text is not sent as part of it.
    /// </summary>
    private string Credential => File.ReadAllText(Path.Combine(ServicesDir, "server_credential")).Trim();

    [Fact]
    public void A_recorded_player_and_the_soldier_it_brings_are_found_with_the_server_credential()
    {
        JsonObject match = RecordMatch();
        // Players are listed in the order of the arguments, so index 1 is bob.
        JsonObject bob = match["players"]![1]!.AsObject();
        var players = new BackendMatchPlayers(new PlayFabClient(Http, BackendUrl), () => Credential);

        var (user, error) = Await(players.GetPlayer((string)bob["userId"]!));
        Assert.Equal(string.Empty, error);
        Assert.Equal(((string)bob["userId"]!, "bob"), (user!.UserID, user.DisplayName));
        Assert.Equal((string)bob["characterId"]!, user.CurrentUnitID);

        var (character, fetchError) = Await(players.FetchCharacter((string)bob["userId"]!, (string)bob["characterId"]!));
        Assert.Equal(string.Empty, fetchError);
        // The 2 comes from --Player=bob:2, which ties the soldier found to the one the match was
        // recorded with.
        Assert.Equal(2, character!.UnitDataId);

        // A soldier the player does not own is none, without an error.
        var (none, noError) = Await(players.FetchCharacter((string)bob["userId"]!, "someone-else's"));
        // An unknown soldier and a failed look-up are told apart by the error text: empty here,
        // not empty when access is refused.
        Assert.Null(none);
        Assert.Equal(string.Empty, noError);
    }

    [Fact]
    public void Without_the_right_credential_the_look_up_is_refused()
    {
        JsonObject match = RecordMatch();
        string alice = (string)match["players"]![0]!["userId"]!;

        // The player exists and the text is of ample length, so the credential's value is what
        // causes the refusal. The second case below has no credential at all.
        var (user, error) = Await(new BackendMatchPlayers(new PlayFabClient(Http, BackendUrl), () => "a wrong credential of enough length 0123456789").GetPlayer(alice));
        Assert.Null(user);
        Assert.NotEmpty(error);

        var (nobody, anonymous) = Await(new BackendMatchPlayers(new PlayFabClient(Http, BackendUrl), () => null).GetPlayer(alice));
        Assert.Null(nobody);
        Assert.NotEmpty(anonymous);
    }
}
