using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Configs;
using VeskCo.Utils;

/// <summary>Shows the look sensitivity as a whole number (the value × 10, halves to even) while shown.</summary>
public sealed class LookSensitivityView : Behaviour
{
    public Text? Text { get; private set; }

    protected override void Awake() => Text = GetComponent<Text>();

    protected override void OnEnable()
    {
        Settings.OnChangeFloat += OnChangeFloat;
        Show(Settings.GetFloat(SettingsConstant.LookSensitivityKey, AimPanel.DefaultSensitivity));
    }

    protected override void OnDisable() => Settings.OnChangeFloat -= OnChangeFloat;

    public void OnChangeFloat(string setting, float value)
    {
        if (setting == SettingsConstant.LookSensitivityKey)
            Show(value);
    }

    public void Render(int number)
    {
        if (Text is not null)
            Text.Content = number.ToString(CultureInfo.InvariantCulture);
    }

    // A stored value that is no finite number shows the default.
    private void Show(float value) => Render(ShownNumber(float.IsFinite(value) ? value : AimPanel.DefaultSensitivity));

    /// <summary>The value × 10 in single precision, rounded to the nearest integer (ties to the even one).</summary>
    public static int ShownNumber(float value) => (int)MathF.Round(value * 10f, MidpointRounding.ToEven);
}
