using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A button whose label and action code sets; the action replaces whatever code added before.</summary>
public sealed class UIButtonText : Behaviour
{
    public Text? text;
    public Button? button;

    private readonly List<Action> _added = new();

    protected override void Awake()
    {
        button = GetComponent<Button>();
        // The first text the loaded scene holds, as the layout expects.
        text = SceneObject.FindObjectOfType<Text>();
    }

    public void SetText(string value)
    {
        if (text is not null)
            text.Content = value;
    }

    public void SetAction(Action action)
    {
        if (button is null)
            return;
        foreach (var added in _added)
            button.OnClick.RemoveListener(added);
        _added.Clear();
        button.OnClick.AddListener(action);
        _added.Add(action);
    }
}
