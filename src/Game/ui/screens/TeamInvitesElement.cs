using Ostrelan.Platform;
using VeskCo.Utils;
using VeskCo.Web;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// One invitation of the team-invites list: "Team invite: " and the sender's name, and the accept button, which
/// joins the squad with the player's current soldier. The squad id comes from the server, so only plain ids go
/// into the request path, as one escaped segment. Main thread.
/// </summary>
public class TeamInvitesElement : Behaviour
{
    public const string Prefix = "Team invite: ";
    public const string AlreadyInTeamError = "Already in a team, cannot accept team invite";
    public const string BadSquadIdError = "Refused a team invite whose squad id is not 1 to 64 letters, digits, \"-\" or \"_\"; nothing is sent";
    public const string AcceptedLog = "Team invite accepted: ";
    public const int MaxSquadId = 64;
    public const float AcceptTimeout = 30f;

    public Label? UsernameLabel;

    /// <summary>The accept button's object; each row names it by its place ("Accept Invite Button 0").</summary>
    public SceneObject? AcceptButton;

    public TeamInvitesView? Owner;

    public string Team { get; private set; } = string.Empty;

    public string Username { get; private set; } = string.Empty;

    /// <summary>Letters, digits, "-" and "_", 1 to 64 characters: nothing that could leave its path segment.</summary>
    public static bool IsSquadId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxSquadId && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    internal static bool HasTeam(Dictionary<string, object?> invite) => invite.GetValueOrDefault("team") is string { Length: > 0 };

    public void SetData(Dictionary<string, object?> invite)
    {
        ArgumentNullException.ThrowIfNull(invite);
        Team = CastUtils.CastToString(invite.GetValueOrDefault("team"), string.Empty);
        Username = invite.GetValueOrDefault("sender") is Dictionary<string, object?> sender
            ? CastUtils.CastToString(sender.GetValueOrDefault("username"), string.Empty)
            : string.Empty;
        Render();
    }

    public void Render()
    {
        if (UsernameLabel is not null)
            UsernameLabel.Text.Value = Prefix + Username;
    }

    /// <summary>The accept button.</summary>
    public void AcceptInvite()
    {
        if (PersistentData.PlayerCurrentTeam is not null)
        {
            PlatformLog.LogError(AlreadyInTeamError);
            return;
        }

        if (!IsSquadId(Team))
        {
            PlatformLog.LogError(BadSquadIdError);
            return;
        }

        if (Owner?.Player?.GetCurrentCharacter() is not { } character)
        {
            PlatformLog.LogError("No current soldier: the team invite cannot be accepted");
            return;
        }

        var overlay = OverlayManager.Instance?.GetOverlay<LoadingIndicatorOverlay>();
        overlay?.Show(AcceptTimeout, null, Localisation._("menu_pelasewait_cap", "PLEASE WAIT"));
        string team = Team, leader = Username;
        Owner.Service.AcceptInvite(Uri.EscapeDataString(team), character.UnitDataId, answer =>
        {
            overlay?.Hide();
            Accepted(team, leader, answer);
        });
    }

    private static void Accepted(string team, string sender, HttpAnswer? answer)
    {
        if (answer is null || answer.Outcome != HttpOutcome.Answered)
        {
            PlatformLog.LogError(TeamInvitesView.NoResponseError);
            return;
        }

        if (answer.Status != 200)
        {
            PlatformLog.LogError(TeamInvitesView.InvalidResponseError);
            return;
        }

        PlatformLog.Log(AcceptedLog + team);
        // The player is now in the squad: later invitations are refused here and the list reloads on the change.
        Squad squad;
        try
        {
            squad = PlainJson.TryDecode(answer.Body, out var decoded) && decoded is not null
                ? Units.Instance.ReadSquad(decoded)
                : new Squad { ID = team, Leader = new Squad.Player(string.Empty, sender) };
        }
        catch (InvalidDataException e)
        {
            PlatformLog.LogWarning("The accepted squad's record is not readable: " + e.Message);
            squad = new Squad { ID = team, Leader = new Squad.Player(string.Empty, sender) };
        }

        PersistentData.PlayerCurrentTeam = squad;
    }
}
