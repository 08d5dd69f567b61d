using VeskCo.Web;

namespace Tavrin.API;

/// <summary>
/// The two squad paths of the makers' older web API: the invitations addressed to the player, and the acceptance
/// of one. Each answer is the service's, or null when none came. Main thread.
/// </summary>
public interface ITeamInviteService
{
    /// <summary>GET "team".</summary>
    void ListInvites(Action<HttpAnswer?> answered);

    /// <summary>POST "team/" + the squad id, already one escaped path segment, with {"unit": unit}.</summary>
    void AcceptInvite(string squadSegment, int unit, Action<HttpAnswer?> answered);
}
