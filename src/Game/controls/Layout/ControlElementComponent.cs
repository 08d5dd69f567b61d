using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

/// <summary>
/// One draggable copy of a HUD control on the controls page. It shows the shown preset's place of its control;
/// in the custom preset it can be selected, dragged, resized and switched off, and every change is stored at
/// once (the running HUD follows through the change signal). Positions are fractions of
/// <see cref="ControlElementSafeArea"/>, the page's picture of the screen.
/// </summary>
/// <remarks>Main thread. The shared fields are the page's own, handed over when the page is built.</remarks>
public sealed class ControlElementComponent : Behaviour, IControlElement, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MinScale = 0.5f;
    public const float MaxScale = 2f;

    /// <summary>An element within this fraction of the area's size from an edge snaps flush to it.</summary>
    public const float EdgeMargin = 0.01f;

    public string Key = string.Empty;
    public bool CustomDefaultEnabled = true;
    public Vector2 CustomDefaultPosition = new(0.5f, 0.5f);
    public float CustomDefaultScale = 1f;
    public bool ModernUI = true;
    public static readonly Color Yellow = new(1f, 0.85f, 0.2f, 1f);

    public Color SelectedColor = Yellow;
    public Color DefaultColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>The element is on; the page's switches may share this field.</summary>
    public ViewField<bool> ElementEnabled = new(true);

    /// <summary>The element differs from its custom default.</summary>
    public readonly ViewField<bool> ElementChanged = new(false);

    // Shared with the page.
    public ViewField<int> CurrentPresetIndex = new();
    public ViewField<bool> IsControlable = new(true);
    public ViewField<string> SelectedElementKey = new(string.Empty);
    public ViewField<float> ScaleSliderValue = new(1f);

    /// <summary>Raised after every change check.</summary>
    public Action? ElementChangedCallback;

    public RectTransform? ControlElementSafeArea;
    public Image? Image;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private ControlsSettingsChanged? _controlsSettingsChanged;
    private ControlElement.ControlState[]? _presets;
    private Vector2 _pointerDistance;
    private float _referenceScale = 1f;
    private bool _rendering;
    private bool _subscribed;

    [Inject]
    public void Init([InjectOptional] ControlsSettingsChanged? controlsSettingsChanged) => _controlsSettingsChanged = controlsSettingsChanged;

    public string GetKey() => Key;

    public bool IsCustom() => (Preset)CurrentPresetIndex.Value == Preset.Custom;

    public static string GetEnabledKey(string key) => ControlKeys.EnabledKey(key);

    public static string GetPositionXKey(string key) => ControlKeys.XKey(key);

    public static string GetPositionYKey(string key) => ControlKeys.YKey(key);

    public static string GetScaleKey(string key) => ControlKeys.ScaleKey(key);

    private RectTransform Rect => RectTransform.Of(SceneObject);

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
        ControlElementSafeArea ??= Rect.ParentRect;
    }

    protected override void OnEnable()
    {
        if (!CurrentPresetIndex.IsSet)
            CurrentPresetIndex.SetWithoutNotify(ControlsPreset.PresetToInt(ControlsPreset.LoadPreset()));
        CheckDataExisted(GetScaleKey(Key), CustomDefaultScale, MinScale, MaxScale);
        CheckDataExisted(GetPositionXKey(Key), CustomDefaultPosition.X, 0f, 1f);
        CheckDataExisted(GetPositionYKey(Key), CustomDefaultPosition.Y, 0f, 1f);
        if (!_subscribed)
        {
            _subscribed = true;
            CurrentPresetIndex.Changed += OnPresetIndex;
            SelectedElementKey.Changed += OnSelectedKey;
            ScaleSliderValue.Changed += OnScaleSlider;
            ElementEnabled.Changed += OnEnabled;
        }
        PresetChanged();
        CheckElementChanged(false);
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        CurrentPresetIndex.Changed -= OnPresetIndex;
        SelectedElementKey.Changed -= OnSelectedKey;
        ScaleSliderValue.Changed -= OnScaleSlider;
        ElementEnabled.Changed -= OnEnabled;
    }

    private void OnPresetIndex(int _) => PresetChanged();

    private void OnSelectedKey(string _) => SelectedElementChanged();

    private void OnScaleSlider(float _) => ScaleSliderChanged();

    private void OnEnabled(bool _) => EnabledChanged();

    /// <summary>
    /// Copies an older version's value kept under the bare name into the settings store, when the store has
    /// none; a stored setting is never written over, and a bare value out of range is left where it is.
    /// </summary>
    public void CheckDataExisted(string name, float defaultValue, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (Key.Length == 0 || Settings.HasKey(name) || !Preferences.HasKey(name))
            return;
        float raw = Preferences.GetFloat(name, float.NaN);
        if (float.IsFinite(raw) && raw >= min && raw <= max)
        {
            Settings.SetFloat(name, raw);
            return;
        }
        Report(name, "The older control setting \"" + name + "\" is not a number from " + Text(min) + " to " + Text(max) + "; it is not copied and "
            + Text(defaultValue) + " is used.");
    }

    public void PresetChanged()
    {
        if (IsActiveAndEnabled)
            UpdateElement();
        Paint(false);
        bool enabled = IsCustom()
            ? Settings.GetBool(GetEnabledKey(Key), CustomDefaultEnabled)
            : GetPreset((Preset)CurrentPresetIndex.Value)?.Enabled ?? CustomDefaultEnabled;
        _rendering = true;
        try
        {
            ElementEnabled.Value = enabled;
        }
        finally
        {
            _rendering = false;
        }
        ShowEnabled();
    }

    public void UpdateElement()
    {
        var state = IsCustom() ? StoredState() : GetPreset((Preset)CurrentPresetIndex.Value) ?? StoredState();
        var rect = Rect;
        rect.AnchorMin = rect.AnchorMax = state.Position;
        rect.AnchoredPosition = Vector2.Zero;
        SetScale(state.Scale);
        AdjustPositionFromEdge();
    }

    /// <summary>Keeps the element inside the area: one within 1 % of an edge, or past it, sits flush with it.</summary>
    public void AdjustPositionFromEdge()
    {
        var rect = Rect;
        if (ControlElementSafeArea is not { } area || area.Width <= 0f || area.Height <= 0f)
            return;
        var size = new Vector2(area.Width, area.Height);
        var half = new Vector2(rect.Width, rect.Height) * rect.LocalScale.X / size / 2f;
        var p = CentreFraction();
        p.X = Snap(p.X, half.X);
        p.Y = Snap(p.Y, half.Y);
        rect.AnchoredPosition = (p - rect.AnchorMin) * size;
    }

    private static float Snap(float p, float half)
    {
        if (p + half >= 1f - EdgeMargin)
            return 1f - half;
        if (p - half <= EdgeMargin)
            return half;
        return p;
    }

    /// <summary>Where the element's centre is, as a fraction of the area.</summary>
    public Vector2 CentreFraction()
    {
        var rect = Rect;
        var area = ControlElementSafeArea;
        if (area is null || area.Width <= 0f || area.Height <= 0f)
            return rect.AnchorMin;
        return rect.AnchorMin + rect.AnchoredPosition / new Vector2(area.Width, area.Height);
    }

    public void OnPointerClick(PointerEventData eventData) => ElementSelected();

    public void ElementSelected()
    {
        if (!IsControlable.Value)
            return;
        SelectedElementKey.Value = Key;
        ScaleSliderValue.Value = StoredScale();
        SelectedElementChanged();
    }

    public void SelectedElementChanged() => Paint(SelectedElementKey.Value == Key);

    public void ScaleSliderChanged()
    {
        if (SelectedElementKey.Value != Key || !IsCustom())
            return;
        float value = Math.Clamp(ScaleSliderValue.Value, MinScale, MaxScale);
        Settings.SetFloat(GetScaleKey(Key), value);
        KeepEnabledFlag();
        SetScale(value);
        CheckElementChanged(true);
        AdjustPositionFromEdge();
    }

    public void EnabledChanged()
    {
        ShowEnabled();
        if (_rendering || !IsCustom())
            return;
        Settings.SetBool(GetEnabledKey(Key), ElementEnabled.Value);
        CheckElementChanged(true);
        if (!ElementEnabled.Value && SelectedElementKey.Value == Key)
            SelectedElementKey.Value = string.Empty;
    }

    public void OnBeginDrag(PointerEventData eventData) => ElementBeginDrag(eventData.Position);

    public void OnDrag(PointerEventData eventData) => ElementDrag(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => ElementEndDrag();

    public void ElementBeginDrag(Vector2 screenPosition)
    {
        if (!IsControlable.Value || !IsCustom())
            return;
        _pointerDistance = AreaPoint(screenPosition) - CentreFraction();
    }

    public void ElementDrag(Vector2 screenPosition)
    {
        if (!IsControlable.Value || !IsCustom() || ControlElementSafeArea is not { } area)
            return;
        var rect = Rect;
        var p = AreaPoint(screenPosition) - _pointerDistance;
        rect.AnchoredPosition = (p - rect.AnchorMin) * new Vector2(area.Width, area.Height);
        AdjustPositionFromEdge();
    }

    public void ElementEndDrag()
    {
        if (!IsControlable.Value || !IsCustom())
            return;
        _pointerDistance = Vector2.Zero;
        var rect = Rect;
        var anchor = Vector2.Clamp(CentreFraction(), Vector2.Zero, Vector2.One);
        Settings.SetFloat(GetPositionXKey(Key), anchor.X);
        Settings.SetFloat(GetPositionYKey(Key), anchor.Y);
        KeepEnabledFlag();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = Vector2.Zero;
        CheckElementChanged(true);
    }

    // The HUD shows a placed control that has no flag of its own; the flag shown here goes with the place.
    private void KeepEnabledFlag()
    {
        if (!Settings.HasKey(GetEnabledKey(Key)))
            Settings.SetBool(GetEnabledKey(Key), ElementEnabled.Value);
    }

    // A screen point as a fraction of the area (0,0 bottom left).
    private Vector2 AreaPoint(Vector2 screen)
    {
        if (ControlElementSafeArea is not { } area || !area.ScreenToLocal(screen, out var local) || area.Width <= 0f || area.Height <= 0f)
            return CentreFraction();
        var r = area.Rect;
        return (local - new Vector2(r.XMin, r.YMin)) / new Vector2(r.Width, r.Height);
    }

    /// <summary>In the custom preset: whether the element differs from its defaults; raises the change signal when asked.</summary>
    public void CheckElementChanged(bool raiseSignal)
    {
        if (!IsCustom())
            return;
        var anchor = Rect.AnchorMin;
        ElementChanged.Value = !(Near(anchor.X, CustomDefaultPosition.X) && Near(anchor.Y, CustomDefaultPosition.Y)
            && Near(StoredScale(), CustomDefaultScale) && ElementEnabled.Value == CustomDefaultEnabled);
        ElementChangedCallback?.Invoke();
        if (raiseSignal)
            RaiseChanged();
    }

    /// <summary>Stores the custom defaults and shows them; the running HUD follows.</summary>
    public void ResetCustom()
    {
        Settings.SetFloat(GetPositionXKey(Key), CustomDefaultPosition.X);
        Settings.SetFloat(GetPositionYKey(Key), CustomDefaultPosition.Y);
        Settings.SetFloat(GetScaleKey(Key), CustomDefaultScale);
        Settings.SetBool(GetEnabledKey(Key), CustomDefaultEnabled);
        _rendering = true;
        try
        {
            ElementEnabled.Value = CustomDefaultEnabled;
        }
        finally
        {
            _rendering = false;
        }
        ElementChanged.Value = false;
        if (SelectedElementKey.Value == Key)
            ScaleSliderValue.Value = CustomDefaultScale;
        PresetChanged();
        RaiseChanged();
    }

    /// <summary>The element's built-in state in the preset (entry 0 past the table), or none without a table.</summary>
    public ControlElement.ControlState? GetPreset(Preset preset)
    {
        _presets ??= PredefinedControlsSettings.GetPreset(Key, ModernUI) ?? [];
        if (_presets.Length == 0)
            return null;
        int index = ControlsPreset.BuiltInIndex(preset);
        return _presets[index >= 0 && index < _presets.Length ? index : 0];
    }

    public ControlElement.ControlState GetCurrentControlPreset()
    {
        var preset = ControlsPreset.LoadPreset();
        return preset == ControlsPreset.Preset.Custom ? StoredState() : GetPreset(preset) ?? StoredState();
    }

    /// <summary>The custom layout as stored; a value missing, of the wrong type or out of range takes the default.</summary>
    public ControlElement.ControlState StoredState() => new(
        Settings.GetBool(GetEnabledKey(Key), CustomDefaultEnabled),
        new Vector2(Stored(GetPositionXKey(Key), CustomDefaultPosition.X, 0f, 1f), Stored(GetPositionYKey(Key), CustomDefaultPosition.Y, 0f, 1f)),
        StoredScale());

    private float StoredScale() => Stored(GetScaleKey(Key), CustomDefaultScale, MinScale, MaxScale);

    private float Stored(string name, float fallback, float min, float max)
    {
        if (!Settings.HasKey(name))
            return fallback;
        float value = Settings.GetFloat(name, float.NaN);
        if (float.IsFinite(value) && value >= min && value <= max)
            return value;
        Report(name, "The stored control setting \"" + name + "\" is not a number from " + Text(min) + " to " + Text(max) + "; "
            + Text(fallback) + " is used.");
        return fallback;
    }

    private void Report(string name, string message)
    {
        if (_reported.Add(name))
            PlatformLog.LogWarning(message);
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    private void SetScale(float scale)
    {
        float s = scale * _referenceScale;
        Rect.LocalScale = new Vector3(s, s, s);
    }

    private void Paint(bool selected)
    {
        if (Image is not null)
            Image.Color = WithAlpha(selected ? SelectedColor : DefaultColor);
    }

    // A switched-off element stays on the page, faint, so it can be switched on again.
    private void ShowEnabled() => Paint(SelectedElementKey.Value == Key && Key.Length > 0);

    private Color WithAlpha(Color color) => ElementEnabled.Value ? color : new Color(color.R, color.G, color.B, color.A * 0.3f);

    // Built-in HUD controls made outside a container hear only the layout screen's events.
    private void RaiseChanged()
    {
        _controlsSettingsChanged?.Fire(this);
        ControlElementMover.RaiseChangeControl(this);
    }
}
