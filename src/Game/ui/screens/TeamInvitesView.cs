using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.API;
using VeskCo.Playfab.Service;
using VeskCo.Utils;
using VeskCo.Web;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The invitations to join a squad that other players sent, one row each (rows are made once and reused, the
/// surplus hidden), with a spinner while the list loads and a marker when there is none. Reloads when shown and
/// when the player's squad changes. A list that does not load keeps the rows it had, shows the marker when none
/// shows and warns with a toast. Main thread.
/// </summary>
public class TeamInvitesView : Behaviour
{
    public const string NoResponseError = "No response from server";
    public const string InvalidResponseError = "Invalid response from server";
    public const string ShownLog = "Team invites shown: ";

    /// <summary>The row to clone, kept inactive.</summary>
    public SceneObject? Template;
    public Transform? Content;
    public SceneObject? Spinner;
    public SceneObject? NoInvites;

    /// <summary>The rows made so far, in order.</summary>
    public readonly List<TeamInvitesElement> Invites = new();

    private IPlayerService? _player;
    private int _request;
    private bool _subscribed;

    /// <summary>The squad paths; the makers' service client unless set.</summary>
    public ITeamInviteService Service { get; set; } = new TeamInviteService();

    /// <summary>Where a failed load's toast goes; the overlay manager's toast unless set.</summary>
    public Action<string>? Warn { get; set; }

    public IPlayerService? Player => _player;

    [Inject]
    public void Init([InjectOptional] IPlayerService? player, [InjectOptional] ITeamInviteService? service)
    {
        _player = player;
        if (service is not null)
            Service = service;
    }

    /// <summary>The rows that show, in order.</summary>
    public IEnumerable<TeamInvitesElement> ShownRows => Invites.Where(r => r.SceneObject.ActiveSelf);

    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            PersistentData.OnChangeTeam += OnChangeTeam;
            _subscribed = true;
        }

        if (SwitcherVisibility.IsShown(Transform))
            Reload();
    }

    protected override void OnDisable()
    {
        if (_subscribed)
            PersistentData.OnChangeTeam -= OnChangeTeam;
        _subscribed = false;
    }

    public void OnChangeTeam(Squad? squad) => Reload();

    /// <summary>A push message; only "teamInvite" reloads.</summary>
    public void OnMessage(string type, string message)
    {
        if (type == "teamInvite")
            Reload();
    }

    public void Reload()
    {
        Spinner?.SetActive(true);
        NoInvites?.SetActive(false);
        int request = ++_request;
        Service.ListInvites(answer =>
        {
            // Only the newest request's answer counts; a row may have been hidden or the view gone since.
            if (request == _request && !IsDestroyed)
                Loaded(answer);
        });
    }

    private void Loaded(HttpAnswer? answer)
    {
        Spinner?.SetActive(false);
        if (answer is null || answer.Outcome != HttpOutcome.Answered)
        {
            Failed(NoResponseError);
            return;
        }

        if (answer.Status != 200 || !PlainJson.TryDecode(answer.Body, out var decoded)
            || decoded is not Dictionary<string, object?> body || body.GetValueOrDefault("invites") is not List<object?> invites)
        {
            Failed(InvalidResponseError);
            return;
        }

        int shown = 0;
        foreach (var entry in invites)
        {
            if (entry is not Dictionary<string, object?> invite || !TeamInvitesElement.HasTeam(invite))
            {
                PlatformLog.LogWarning("A team invite without its team is left out");
                continue;
            }

            var row = Row(shown);
            if (row is null)
                break;
            row.SceneObject.SetActive(true);
            row.SetData(invite);
            shown++;
        }

        for (int i = shown; i < Invites.Count; i++)
            Invites[i].SceneObject.SetActive(false);
        if (shown == 0)
            NoInvites?.SetActive(true);
        PlatformLog.Log(ShownLog + string.Join(", ", ShownRows.Select(r => r.Team + " from " + r.Username)));
    }

    private TeamInvitesElement? Row(int index)
    {
        if (index < Invites.Count)
            return Invites[index];
        if (Template is null || Content is null)
            return null;
        var clone = EngineObject.Instantiate(Template, Content);
        clone.Name = Template.Name + " " + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = clone.GetComponent<TeamInvitesElement>() ?? clone.AddComponent<TeamInvitesElement>();
        row.Owner = this;
        if (row.AcceptButton is not null)
        {
            row.AcceptButton.Name += " " + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A cloned button starts without listeners: the row's own accept goes on it.
            row.AcceptButton.GetComponent<Ostrelan.Platform.UI.Button>()?.OnClick.AddListener(row.AcceptInvite);
        }
        Invites.Add(row);
        return row;
    }

    private void Failed(string error)
    {
        PlatformLog.LogError(error);
        if (!ShownRows.Any())
            NoInvites?.SetActive(true);
        string text = Localisation._("team_invites_failed", "Team invites could not be loaded.");
        if (Warn is { } warn)
            warn(text);
        else
            OverlayManager.Instance?.GetOverlay<ToastPopup>()?.ShowWarning(text);
    }
}
