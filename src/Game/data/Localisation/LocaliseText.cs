using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Sets its object's label to the text of <see cref="key"/> each time it is enabled; with no key the label keeps its scene text.</summary>
public sealed class LocaliseText : Behaviour
{
    /// <summary>The text key; set when the scene is built.</summary>
    public string key = string.Empty;

    private Text? _label;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(key))
            SetText();
    }

    public void SetText()
    {
        if (_label is not null)
            _label.Content = Localisation._(key, key);
    }
}
