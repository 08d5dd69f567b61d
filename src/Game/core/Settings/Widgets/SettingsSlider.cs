using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Utils;

/// <summary>
/// A slider bound to a float setting: it shows the stored value, writes what the player sets (mirrored to the
/// backend) and follows changes of the same setting made elsewhere. Main thread.
/// </summary>
public sealed class SettingsSlider : Behaviour
{
    public Slider? Slider { get; set; }

    /// <summary>The setting's plain name (the store adds its prefix).</summary>
    public string Key { get; set; } = string.Empty;

    public float Default { get; set; }

    protected override void OnEnable()
    {
        // Shown without notifying: nothing is written until the player moves the slider.
        Slider?.SetValueWithoutNotify(Settings.GetFloat(Key, Default));
        Slider?.OnValueChanged.AddListener(SetValue);
        Settings.OnChangeFloat += OnChange;
    }

    protected override void OnDisable()
    {
        Slider?.OnValueChanged.RemoveListener(SetValue);
        Settings.OnChangeFloat -= OnChange;
    }

    private void OnChange(string name, float value)
    {
        if (name == Key)
            Slider?.SetValueWithoutNotify(value);
    }

    public void SetValue(float value) => Settings.SetFloat(Key, value, localOnly: false);
}
