using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Relays a click to another button, as if that one had been clicked.</summary>
public sealed class InvokeButtonClick : Behaviour
{
    public Button? Button;

    public void Invoke() => Button?.OnClick.Invoke();
}
