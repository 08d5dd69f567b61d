using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// A check box's presenter: from its tick's toggle it shows the tick or the cross and, when it has one, a
/// status text ("ENABLED" in green, "DISABLED" in red, localised). Main thread.
/// </summary>
public sealed class CheckboxToggle : Behaviour, ITickBoxPresenter
{
    public static readonly Color RedColor = Color.FromBytes(255, 64, 64);
    public static readonly Color GreenColor = Color.FromBytes(118, 196, 18);

    public Text? StatusMessage { get; set; }

    /// <summary>Objects carrying the tick's and the cross's toggles.</summary>
    public SceneObject? CheckBoxTick { get; set; }

    public SceneObject? CheckBoxCross { get; set; }

    protected override void Start() => OnTickBoxChange();

    public void OnTickBoxChange()
    {
        Toggle? tick = CheckBoxTick?.GetComponent<Toggle>();
        if (tick is null)
            return;
        bool on = tick.IsOn;
        if (StatusMessage is not null)
        {
            StatusMessage.Content = on ? Localisation._("menu_enabled", "ENABLED") : Localisation._("menu_disabled", "DISABLED");
            StatusMessage.Color = on ? GreenColor : RedColor;
        }
        tick.SetIsOnWithoutNotify(on);
        CheckBoxTick!.SetActive(on);
        if (CheckBoxCross is not null)
        {
            CheckBoxCross.GetComponent<Toggle>()?.SetIsOnWithoutNotify(!on);
            CheckBoxCross.SetActive(!on);
        }
    }
}
