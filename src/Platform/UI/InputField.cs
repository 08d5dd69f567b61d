namespace Ostrelan.Platform.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Password,
}

/// <summary>
/// A one-line text entry. A click focuses it; typed characters are appended, Backspace removes the last one,
/// Return ends the edit and submits, Escape ends it and restores the text it had when focused. The value is
/// shown through <see cref="TextComponent"/> (dots for passwords) and <see cref="Placeholder"/> shows while
/// it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = string.Empty;
    private string _original = string.Empty;

    public UI.Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>The longest text accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>
    /// The on-screen keyboard the field opened while focused, or null: a physical keyboard types here, so none
    /// is ever opened (<see cref="TouchScreenKeyboard.IsSupported"/> is false).
    /// </summary>
    public TouchScreenKeyboard? Keyboard { get; private set; }

    public UIEvent<string> OnValueChanged { get; private set; } = new();

    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public UIEvent<string> OnSubmit { get; private set; } = new();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = new UIEvent<string>();
        OnEndEdit = new UIEvent<string>();
        OnSubmit = new UIEvent<string>();
        IsFocused = false;
    }

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    /// <summary>Whether the caret shows now (it blinks twice a second while focused).</summary>
    public bool CaretVisible => IsFocused && (int)(Time.UnscaledTime * 2f) % 2 == 0;

    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        EventSystem.Current.SetSelectedObject(SceneObject);
        if (!IsFocused)
        {
            IsFocused = true;
            _original = _text;
        }
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
        if (ReferenceEquals(UISystem.Current?.Events.SelectedObject, SceneObject))
            UISystem.Current!.Events.SetSelectedObject(null);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect()
    {
    }

    public void OnDeselect() => DeactivateInputField();

    protected internal override void OnEnable() => Show();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!IsFocused)
            return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EventSystem.Current.TakeBackKey();
            SetText(_original, notify: true);
            DeactivateInputField();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }

        var typed = Input.InputString;
        var next = _text;
        if (Input.GetKeyDown(KeyCode.Backspace) && next.Length > 0)
            next = next[..(char.IsLowSurrogate(next[^1]) && next.Length > 1 ? next.Length - 2 : next.Length - 1)];
        foreach (char c in typed)
        {
            if (c == '\b' || c == '\r' || c == '\n' || char.IsControl(c))
                continue;
            if (!Accepts(next, c))
                continue;
            if (CharacterLimit > 0 && next.Length >= CharacterLimit)
                break;
            next += c;
        }

        SetText(next, notify: true);
    }

    private bool Accepts(string current, char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        _ => true,
    };

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        bool changed = value != _text;
        _text = value;
        Show();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (TextComponent is { IsDestroyed: false } text)
        {
            text.RichText = false;
            text.Content = ContentType == InputContentType.Password ? new string('•', _text.Length) : _text;
        }

        if (Placeholder is { IsDestroyed: false } placeholder)
            placeholder.Enabled = _text.Length == 0;
    }
}
