using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// Pings a host every <see cref="PingInterval"/> seconds and, after <see cref="PingMaxAttempts"/> failures in a
/// row, shows "Connection lost", whose button restarts into the loading scene (which logs in again). None on the
/// dedicated server or offline. The host is the setting <see cref="PingHostVariable"/> ("host" or "host:port"),
/// the services the client logs in through by default. A host given with a port is checked by a TCP connect to
/// that port, since a loopback or a machine whose services are down still answers an ICMP echo; a bare host gets
/// the ICMP echo, with a TCP connect to <see cref="StandInPort"/> where the process may not send ICMP. Main thread.
/// </summary>
public sealed class InternetChecker : Behaviour
{
    public const string PingHostVariable = "OSTRELAN_PING_HOST";
    public const float PingInterval = 3.0f;
    public const float PingTimeout = 30.0f;
    public const int PingMaxAttempts = 4;
    public const int StandInPort = 443;
    public const string PopupTitle = "Connection lost";
    public const string PopupMessage = "Please try logging in again!";
    public const string PopupButton = "RETRY LOGIN";
    public const string NetworkPopupEvent = "show_network_popup";
    public const string InvalidHostError = "Invalid host: ";
    public const string LostLog = "Connection lost: failed pings in a row: ";

    private UpdatePopupController? _updatePopupController;
    private Coroutine? _task;
    private bool _live;
    private bool _shownThisOutage;

    /// <summary>The host to ping (no port).</summary>
    public string PingAddress { get; set; } = string.Empty;

    /// <summary>The port a TCP connect checks; 0 for the ICMP echo.</summary>
    public int PingPort { get; set; }

    public bool ShouldCheckPing = true;

    /// <summary>Fewer than <see cref="PingMaxAttempts"/> failed pings in a row.</summary>
    public bool IsNetworkReachable { get; private set; } = true;

    /// <summary>The resolved address of <see cref="PingAddress"/>.</summary>
    public string? PingIP { get; private set; }

    public int PingFailures { get; private set; }

    /// <summary>Starts one ping of an address; the platform's by default.</summary>
    public Func<string, IPing>? SendPing { get; set; }

    /// <summary>What "RETRY LOGIN" does; the game's restart by default.</summary>
    public Action? RestartAction { get; set; }

    public void Init(UpdatePopupController updatePopupController) => _updatePopupController = updatePopupController;

    /// <summary>The setting's host and port, or the host and port of <paramref name="fallbackAddress"/> (an absolute URL).</summary>
    public static (string Host, int Port) PingTarget(string? setting, string fallbackAddress)
    {
        if (!string.IsNullOrWhiteSpace(setting) && Uri.TryCreate("tcp://" + setting.Trim(), UriKind.Absolute, out var given))
            return (given.DnsSafeHost, given.Port > 0 ? given.Port : 0);
        if (Uri.TryCreate(fallbackAddress, UriKind.Absolute, out var fallback))
            return (fallback.DnsSafeHost, fallback.Port);
        return (string.Empty, 0);
    }

    protected override void Awake()
    {
        if (Config.SERVER || Config.ENV == Config.Environment.Offline)
        {
            Destroy(SceneObject);
            return;
        }

        _live = true;
        if (PingAddress.Length == 0)
            (PingAddress, PingPort) = PingTarget(Environment.GetEnvironmentVariable(PingHostVariable), PlayFab.PlayFabSettings.BackendUrl);
    }

    protected override void OnEnable()
    {
        if (_live)
            _task = StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        if (_task is not null)
            StopCoroutine(_task);
        _task = null;
    }

    private IEnumerator Run()
    {
        var lookup = HostLookup.Start(PingAddress);
        yield return lookup;
        if (lookup.Addresses.Count == 0)
        {
            PlatformLog.LogError(InvalidHostError + PingAddress);
            yield break;
        }

        PingIP = lookup.Addresses[0].ToString();
        while (true)
        {
            if (!ShouldCheckPing)
            {
                yield return new WaitForSeconds(1.0f);
                continue;
            }

            var ping = Send(PingIP);
            float start = Time.GameTime;
            while (!ping.IsDone && Time.GameTime - start <= PingTimeout)
                yield return null;

            if (!ping.IsDone || ping.Time < 0)
                PingFailures++;
            else
            {
                PingFailures = 0;
                _shownThisOutage = false;
            }

            IsNetworkReachable = PingFailures < PingMaxAttempts;
            if (!IsNetworkReachable)
                NetworkLost();
            yield return new WaitForSeconds(PingInterval);
        }
    }

    private IPing Send(string ip)
    {
        if (SendPing is { } scripted)
            return scripted(ip);
        return PingPort > 0 ? Ping.Tcp(ip, PingPort, (int)(PingTimeout * 1000f)) : Ping.Icmp(ip, StandInPort, (int)(PingTimeout * 1000f));
    }

    // The popup is shown once per outage and left as it is while it stays open; showing it at every pass would
    // open it over itself and push aside any other popup, such as a retry question. It comes back after another
    // popup hid it only once nothing else is open. The event goes out at every pass.
    private void NetworkLost()
    {
        var open = OverlayManager.Instance?.OpenOverlay;
        bool showing = _updatePopupController?.IsShowing(PopupTitle) == true;
        if (!showing && (!_shownThisOutage || open is null))
        {
            PlatformLog.LogWarning(LostLog + PingFailures);
            _updatePopupController?.Show(PopupTitle, PopupMessage, PopupButton, RestartAction ?? Restart.BeginRestart, UpdatePopup.PopupType.TextOnly);
            _shownThisOutage = true;
        }

        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(NetworkPopupEvent));
    }
}
