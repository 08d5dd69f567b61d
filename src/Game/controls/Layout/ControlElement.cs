using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Tavrin.Log;
using VeskCo.DI;
using VeskCo.Utils;

/// <summary>
/// Places one HUD control by the current preset: a built-in preset takes the control's own table entry, the
/// custom layout the stored per-element values (defaults from the right-handed entry). It re-renders on every
/// preset change, every stored-layout change of any element and a change of its own enabled flag.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class ControlElement : Behaviour, IControlElement
{
    /// <summary>One element's state in one preset.</summary>
    /// <param name="Enabled">A disabled element is drawn at scale zero: invisible and untouchable.</param>
    /// <param name="Position">The anchor as a fraction of the container, (0,0) bottom left; the element's centre sits on it.</param>
    /// <param name="Scale">Uniform; 1 is the designed size.</param>
    public readonly record struct ControlState(bool Enabled, Vector2 Position, float Scale);

    private static readonly ControlState Fallback = new(true, new Vector2(0.5f, 0.5f), 1f);

    /// <summary>The element key, also the suffix of its stored layout.</summary>
    public string Key = string.Empty;

    /// <summary>One state per built-in preset in preset order; the first also gives the custom defaults.</summary>
    public ControlState[] Presets = [];

    private ControlsSettingsChanged? _controlsSettingsChanged;
    private ControlsPresetChanged? _controlsPresetChanged;
    private ControlState _currentState;
    private RectTransform? _rect;

    /// <summary>The element's image, taken when it is created (the layout screen tints it).</summary>
    public Image? Image { get; private set; }

    public float Scale => _currentState.Scale;

    /// <summary>The state last rendered.</summary>
    public ControlState CurrentState => _currentState;

    /// <summary>Adds the element for the key, its table filled from the built-in presets.</summary>
    public static ControlElement Add(SceneObject target, string key)
    {
        var element = target.AddComponent<ControlElement>();
        element.Key = key;
        element.Presets = PredefinedControlsSettings.GetPreset(key, false) ?? [];
        // Added to an active object it has rendered already, without its key.
        if (element.IsActiveAndEnabled)
        {
            element.BackwardCompatibility();
            element.Render();
        }

        return element;
    }

    [Inject]
    public void Init([InjectOptional] ControlsSettingsChanged? controlsSettingsChanged, [InjectOptional] ControlsPresetChanged? controlsPresetChanged)
    {
        _controlsSettingsChanged = controlsSettingsChanged;
        _controlsPresetChanged = controlsPresetChanged;
    }

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        Image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        BackwardCompatibility();
        Render();
        ControlsScreen.OnChangePreset += OnChangePreset;
        ControlElementMover.OnChangeControl += OnChangeControl;
        ControlElementJoystick.OnForcedChangeControl += OnChangeControl;
        Settings.OnChangeBool += OnChangeBool;
        _controlsPresetChanged?.ListenTry(OnChangePreset);
        _controlsSettingsChanged?.ListenTry(OnChangeControl);
    }

    protected override void OnDisable()
    {
        ControlsScreen.OnChangePreset -= OnChangePreset;
        ControlElementMover.OnChangeControl -= OnChangeControl;
        ControlElementJoystick.OnForcedChangeControl -= OnChangeControl;
        Settings.OnChangeBool -= OnChangeBool;
        _controlsPresetChanged?.UnlistenTry(OnChangePreset);
        _controlsSettingsChanged?.UnlistenTry(OnChangeControl);
    }

    protected override void OnDestroy()
    {
        _rect = null;
        Image = null;
    }

    public string GetKey() => Key;

    public void Render() => Render(ControlsPreset.LoadPreset());

    public void Render(ControlsPreset.Preset preset)
    {
        // Not set up yet (just added to an active object): nothing to place it by.
        if (Key.Length == 0 && Presets.Length == 0)
            return;
        Log.Debug("Setting state up for key " + Key + " value " + Settings.GetBool(ControlKeys.EnabledKey(Key), true)
            + " player prefs " + Settings.HasKey(ControlKeys.XKey(Key)));
        _currentState = Resolve(Key, Presets, preset);
        RenderState();
    }

    public ControlState GetCurrentControlPreset()
    {
        Log.Debug("The key is: " + Key + " and it is enabled "
            + Settings.GetFloat(ControlKeys.EnabledKey(Key), 0f).ToString(CultureInfo.InvariantCulture));
        return Resolve(Key, Presets, ControlsPreset.LoadPreset(), hiddenUntilPlaced: false);
    }

    public void OnChangePreset(ControlsPreset.Preset preset) => Render(preset);

    public void OnChangeControl(IControlElement element) => Render();

    public void OnChangeBool(string name, bool value)
    {
        if (name == ControlKeys.EnabledKey(Key))
            Render();
    }

    /// <summary>
    /// The element's state in the preset. In the custom layout the second fire button and the fixed joystick
    /// start hidden until the player has placed them, unless <paramref name="hiddenUntilPlaced"/> is off.
    /// </summary>
    public static ControlState Resolve(string key, IReadOnlyList<ControlState> presets, ControlsPreset.Preset preset, bool hiddenUntilPlaced = true)
    {
        int index = ControlsPreset.BuiltInIndex(preset);
        ControlState first = Entry(presets, 0, key);
        if (index >= 0)
            return Entry(presets, index, key);

        string xKey = ControlKeys.XKey(key);
        bool placed = Settings.HasKey(xKey);
        bool enabledByDefault = placed || !hiddenUntilPlaced || (key != ControlKeys.Shoot2 && key != ControlKeys.Joystick);
        bool enabled = Settings.GetBool(ControlKeys.EnabledKey(key), enabledByDefault);
        Vector2 position = placed
            ? new Vector2(Stored(xKey, 0f, first.Position.X), Stored(ControlKeys.YKey(key), 0f, first.Position.Y))
            : first.Position;
        string scaleKey = ControlKeys.ScaleKey(key);
        float scale = Settings.HasKey(scaleKey) ? Stored(scaleKey, first.Scale, first.Scale) : first.Scale;
        return new ControlState(enabled, position, scale);
    }

    // Settings arrive from other devices too: a value that is no number would place the control nowhere.
    private static float Stored(string name, float absent, float fallback)
    {
        float value = Settings.GetFloat(name, absent);
        if (float.IsFinite(value))
            return value;
        PlatformLog.LogError("The stored control setting \"" + name + "\" is " + value.ToString(CultureInfo.InvariantCulture) + "; the default is used.");
        return fallback;
    }

    /// <summary>
    /// Copies the layout an older version kept under the bare keys into the settings store, where no setting
    /// exists yet; a setting already stored is never overwritten. Enabled flags were never kept there.
    /// </summary>
    public void BackwardCompatibility() => BackwardCompatibility(Key);

    public static void BackwardCompatibility(string key)
    {
        if (key.Length == 0)
            return;
        Migrate(ControlKeys.ScaleKey(key), 1f);
        Migrate(ControlKeys.XKey(key), 0f);
        Migrate(ControlKeys.YKey(key), 0f);
    }

    private static void Migrate(string name, float defaultValue)
    {
        if (Settings.HasKey(name) || !Preferences.HasKey(name))
            return;
        Settings.SetFloat(name, Preferences.GetFloat(name, defaultValue));
    }

    private void RenderState()
    {
        if (_rect is null)
            return;
        float s = _currentState.Enabled ? _currentState.Scale : 0f;
        _rect.LocalScale = new Vector3(s, s, s);
        _rect.AnchorMin = _currentState.Position;
        _rect.AnchorMax = _currentState.Position;
        _rect.AnchoredPosition = Vector2.Zero;
    }

    private static ControlState Entry(IReadOnlyList<ControlState> presets, int index, string key)
    {
        if (index < presets.Count)
            return presets[index];
        if (presets.Count > 0)
            return presets[0];
        PlatformLog.LogError("Control element \"" + key + "\" has no preset table; it is shown centred.");
        return Fallback;
    }
}
