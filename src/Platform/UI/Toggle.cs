namespace Ostrelan.Platform.UI;

/// <summary>
/// An on/off widget: a click flips it, its <see cref="Graphic"/> (the check mark) shows while on. In a
/// <see cref="ToggleGroup"/> at most one is on; turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Reports the new state after every change.</summary>
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null)
            {
                _group.Register(this);
                if (_isOn)
                    _group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = new UIEvent<bool>();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn)
                _group.NotifyToggleOn(this);
        }

        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        // A group that must keep one on refuses to let the last one go.
        if (!value && _group is not null && IsActiveAndEnabled && !_group.AllowSwitchOff && _group.IsOnlyOneOn(this))
            return;
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled)
            _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsDestroyed: false } g)
            g.Enabled = _isOn;
    }
}
