using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Shows "major.minor" in the text element of its object whenever enabled.</summary>
public sealed class ClientVersionNumber : Behaviour
{
    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text is not null)
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Config.MAJOR, Config.MINOR);
    }
}
