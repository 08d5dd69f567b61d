/*
 * Polls the presence client in a coroutine that OnEnable starts and OnDisable stops, and mirrors
 * the client's state onto StatusImage. Initialize fills the map from client states to view state
 * names, and Init supplies the client. Until both have run, a pass changes nothing and waits for
 * the next.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Switches its <see cref="StatusImage"/> to the state named after the presence connection's state ("Ready",
/// "Connected", "Disconnected"), once a second while enabled; the template defines the three states. The
/// presence client comes through <see cref="Init"/>. Main thread.
/// </summary>
public class ConnectionStatus : View
{
    public const string ReadyState = "Ready";
    public const string ConnectedState = "Connected";
    public const string DisconnectedState = "Disconnected";
    public const string ChangedLog = "Connection status: ";

    public View? StatusImage;

    private readonly Dictionary<OrlunClient.State, string> _statusImages = new();
    private Coroutine? _checkingConnectionCoroutine;
    private OrlunClient? _orlunClient;

    /// <summary>
    /// May be called while the loop runs, as each pass reads the field anew; null leaves the last
    /// state showing.
    /// </summary>
    public void Init(OrlunClient? orlunClient) => _orlunClient = orlunClient;

    public override void Initialize()
    {
        base.Initialize();
        _statusImages[OrlunClient.State.Ready] = ReadyState;
        _statusImages[OrlunClient.State.Connected] = ConnectedState;
        _statusImages[OrlunClient.State.Disconnected] = DisconnectedState;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _checkingConnectionCoroutine = StartCoroutine(CheckConnection());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_checkingConnectionCoroutine is not null)
            StopCoroutine(_checkingConnectionCoroutine);
        _checkingConnectionCoroutine = null;
    }

    private IEnumerator CheckConnection()
    {
        while (true)
        {
            // A destroyed client or an unmapped state also keeps the last state. Comparing with
            // the image's current state avoids a switch and a log line every second.
            if (_orlunClient is { IsDestroyed: false } client && _statusImages.TryGetValue(client.CurrentState, out string? state)
                && StatusImage is not null && StatusImage.State.Value != state)
            {
                StatusImage.SetState(state);
                PlatformLog.Log(ChangedLog + state);
            }

            // Stands outside the condition so that every pass yields; otherwise the endless loop
            // would block the main thread.
            yield return new WaitForSeconds(1.0f);
        }
    }
}
