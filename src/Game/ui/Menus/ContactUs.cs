using Ostrelan.Platform;

/// <summary>Buttons that open the makers' messenger chat and social page in the browser; the addresses are scene settings.</summary>
public sealed class ContactUs : Behaviour
{
    public string MessengerUrl = Config.FACEBOOK_MESSENGER_LINK;

    public string FacebookUrl = Config.FACEBOOK_LINK;

    public void OpenMessenger() => Application.OpenURL(MessengerUrl);

    public void OpenFacebook() => Application.OpenURL(FacebookUrl);
}
