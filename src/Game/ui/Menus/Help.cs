using Ostrelan.Platform;

/// <summary>Buttons that open the privacy policy and the support site in the browser; the addresses are scene settings.</summary>
public sealed class Help : Behaviour
{
    public string PrivacyPolicyUrl = "https://www.ostrelan.com/privacy";

    public string SupportUrl = "https://support.ostrelan.com";

    public void OpenPrivacyPolicyUrl() => Application.OpenURL(PrivacyPolicyUrl);

    public void OpenSupportUrl() => Application.OpenURL(SupportUrl);
}
