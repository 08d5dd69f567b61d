using VeskCo.Web;

namespace Tavrin.API;

/// <summary>The squad paths on the match-record service (<see cref="Server.Brantor"/>), which carries the player's session ticket.</summary>
public sealed class TeamInviteService : ITeamInviteService
{
    public const string ListPath = "team";
    public const string AcceptPath = "team/";

    private readonly Func<Server> _server;

    public TeamInviteService(Func<Server>? server = null)
    {
        _server = server ?? (() => Server.Brantor);
    }

    public void ListInvites(Action<HttpAnswer?> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        // An offline client sends nothing and hears nothing back: that is no response.
        if (_server().Get(ListPath, answer => answered(answer), handleErrors: false) is null)
            answered(null);
    }

    public void AcceptInvite(string squadSegment, int unit, Action<HttpAnswer?> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        var body = new Dictionary<string, object?> { ["unit"] = unit };
        if (_server().Post(AcceptPath + squadSegment, body, answer => answered(answer), handleErrors: false) is null)
            answered(null);
    }
}
