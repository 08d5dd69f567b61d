using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The text of a loading tip.</summary>
public sealed class MenuTip : Behaviour
{
    public Text? Text;

    public void SetText(string text)
    {
        if (Text is not null)
            Text.Content = text ?? string.Empty;
    }
}
