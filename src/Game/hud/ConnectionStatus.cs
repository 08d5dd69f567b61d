using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Managers;

/// <summary>
/// Colours an image by the presence connection's state, once a second: ready, connecting (connected, no
/// heartbeat answered yet) or disconnected. With a pulsing effect on the same object the effect pulses in that
/// colour instead. Waits for a presence client while there is none. Main thread.
/// </summary>
public sealed class ConnectionStatus : Behaviour
{
    public Image? Image;
    public Color ConnectedColor = Color.FromBytes(80, 200, 90);
    public Color ConnectingColor = Color.FromBytes(240, 190, 60);
    public Color DisconnectedColor = Color.FromBytes(220, 60, 50);

    /// <summary>The presence client to watch; the live one when not set.</summary>
    public OrlunClient? Client;

    private UIThrobEffect? throb;
    private Coroutine? _check;

    protected override void OnEnable()
    {
        throb = GetComponent<UIThrobEffect>();
        _check = StartCoroutine(Check());
    }

    protected override void OnDisable()
    {
        if (_check is not null)
            StopCoroutine(_check);
        _check = null;
    }

    /// <summary>The colour a presence state shows.</summary>
    public Color ColourOf(OrlunClient.State state) => state switch
    {
        OrlunClient.State.Ready => ConnectedColor,
        OrlunClient.State.Connected => ConnectingColor,
        _ => DisconnectedColor,
    };

    private IEnumerator Check()
    {
        while (true)
        {
            var client = Client is { IsDestroyed: false } set ? set : OrlunClient.Instance;
            if (client is null)
            {
                yield return null;
                continue;
            }

            var colour = ColourOf(client.CurrentState);
            if (throb is not null)
                throb.Colour = colour;
            else if (Image is not null)
                Image.Color = colour;
            yield return new WaitForSeconds(1.0f);
        }
    }
}
