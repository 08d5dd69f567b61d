using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A text view: its <see cref="Text"/> and <see cref="FontColor"/> fields drive a canvas text on its own object.</summary>
public class Label : View
{
    [ChangeHandler(nameof(TextChanged))]
    public readonly ViewField<string> Text = new(string.Empty);

    [ChangeHandler(nameof(FontColorChanged))]
    public readonly ViewField<Color> FontColor = new(Color.White);

    private Text? _text;

    /// <summary>The canvas text the label draws with.</summary>
    public Text TextComponent => _text ??= SceneObject.GetComponent<Text>() ?? SceneObject.AddComponent<Text>();

    public override void Initialize()
    {
        base.Initialize();
        TextChanged();
        FontColorChanged();
    }

    public void TextChanged() => TextComponent.Content = Text.Value ?? string.Empty;

    public void FontColorChanged() => TextComponent.Color = FontColor.Value;
}
