using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Shows its object while a bool setting is on and hides it when it turns off. It follows changes only: until
/// the first change of <see cref="Key"/> the object keeps the state it was authored with.
/// </summary>
public sealed class EnableSetting : Behaviour
{
    public string Key = string.Empty;

    /// <summary>The authored default; the component does not read it.</summary>
    public bool Default;

    public ControlElement? Control { get; private set; }

    private bool _subscribed;

    protected override void Awake()
    {
        Control = GetComponent<ControlElement>();
        Settings.OnChangeBool += OnChangeSetting;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            Settings.OnChangeBool -= OnChangeSetting;
        _subscribed = false;
    }

    public void OnChangeSetting(string key, bool value)
    {
        if (key == Key)
            SceneObject.SetActive(value);
    }
}
