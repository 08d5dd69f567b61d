using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Tutorial;

/// <summary>Puts a tutor text (<see cref="Tutor"/>) on the text element of its object each time it is shown; an empty key leaves the authored text.</summary>
public sealed class TutorMessage : Behaviour
{
    public string Key = string.Empty;

    public Text? Text { get; private set; }

    protected override void Awake() => Text = GetComponent<Text>();

    protected override void OnEnable() => SetText();

    public void SetText()
    {
        Text ??= GetComponent<Text>();
        if (Key.Length > 0 && Text is not null)
            Text.Content = Tutor._(Key);
    }
}
