using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Utils;

/// <summary>
/// Quick taps on a half-screen drag area, when the layout switches the scope or stance button off: on the
/// scope half a tap scopes in or out, on the stance half it changes stance as the stance button would; drags
/// there keep moving or looking. Which half plays which role follows the preset and the custom layout's
/// settings.
/// </summary>
/// <remarks>Main thread: pointer events of its area.</remarks>
public sealed class ScopeStancePanel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IDoubleClickHandler
{
    public const string MovePanelName = "move";
    public const string AimPanelName = "aim";

    /// <summary>"move" on the movement area, "aim" on the look area.</summary>
    public string PanelName = string.Empty;

    /// <summary>The HUD's scope and stance buttons; without one, its built-in table decides.</summary>
    public ControlElement? ScopeButton;
    public ControlElement? StanceButton;

    private static readonly string StanceEnabledKey = ControlKeys.EnabledKey(ControlKeys.StanceButton);
    private static readonly string ZoomEnabledKey = ControlKeys.EnabledKey(ControlKeys.Zoom);

    private readonly StanceTaps _taps = new(nameof(ScopeStancePanel));
    private IStanceTarget? _character;
    private ControlsPresetChanged? _controlsPresetChanged;

    /// <summary>Real seconds since start; tests drive their own.</summary>
    public Func<float> Now { get; set; } = static () => Time.RealtimeSinceStartup;

    public ControlsPreset.Preset PresetIndex { get; private set; }

    public bool IsStancePanel { get; private set; }

    public bool IsScopePanel { get; private set; }

    public bool IsMovePanel => PanelName == MovePanelName;

    public bool IsAimPanel => PanelName == AimPanelName;

    /// <summary>Set by the tutorial while its turning stage runs: drags there teach turning, so taps change no stance.</summary>
    public bool InTurnStage { get; set; }

    public StanceTaps Taps => _taps;

    [Inject]
    public void Init([InjectOptional] ControlsPresetChanged? controlsPresetChanged) => _controlsPresetChanged = controlsPresetChanged;

    protected override void OnEnable()
    {
        PresetIndex = ControlsPreset.LoadPreset();
        StartCoroutine(UpdateStateDelayed());
        LocalStanceTarget.Changed += OnCreateLocalPlayer;
        Settings.OnChangeBool += OnChangeSetting;
        Settings.OnChangeInt += OnChangeInt;
        ControlsScreen.OnChangePresetDone += OnChangePreset;
        _controlsPresetChanged?.ListenTry(OnChangePreset);
    }

    protected override void OnDisable()
    {
        LocalStanceTarget.Changed -= OnCreateLocalPlayer;
        Settings.OnChangeBool -= OnChangeSetting;
        Settings.OnChangeInt -= OnChangeInt;
        ControlsScreen.OnChangePresetDone -= OnChangePreset;
        _controlsPresetChanged?.UnlistenTry(OnChangePreset);
    }

    protected override void OnDestroy()
    {
        _controlsPresetChanged = null;
        _character = null;
    }

    public void OnCreateLocalPlayer(IStanceTarget player) => _character = player;

    public void OnChangeSetting(string name, bool value)
    {
        if (name == ControlKeys.LeftPanelMove || name == ControlKeys.LeftPanelScope || name == StanceEnabledKey || name == ZoomEnabledKey)
            StartCoroutine(UpdateStateDelayed());
    }

    // The stored preset changed (it is saved through the store's int setting).
    private void OnChangeInt(string name, int value)
    {
        if (name == ControlsPreset.PresetKey)
            OnChangePreset(ControlsPreset.IntToPreset(value));
    }

    public void OnChangePreset(ControlsPreset.Preset preset)
    {
        PresetIndex = preset;
        UpdateState();
    }

    // A frame later, so the buttons have rendered the change first.
    private IEnumerator UpdateStateDelayed()
    {
        yield return null;
        UpdateState();
    }

    /// <summary>Whether taps on this area change stance or toggle the scope, for the preset in force.</summary>
    public void UpdateState()
    {
        if (ControlsPreset.BuiltInIndex(PresetIndex) >= 0)
        {
            IsStancePanel = !ButtonEnabled(StanceButton, ControlKeys.StanceButton) && IsAimPanel;
            IsScopePanel = !ButtonEnabled(ScopeButton, ControlKeys.Zoom) && IsMovePanel;
            return;
        }

        bool stanceButton = Settings.GetBool(StanceEnabledKey, true);
        bool scopeButton = Settings.GetBool(ZoomEnabledKey, true);
        bool swapped = Settings.GetBool(ControlKeys.LeftPanelMove, true) != Settings.GetBool(ControlKeys.LeftPanelScope, true);
        if (IsMovePanel)
        {
            IsStancePanel = swapped && !stanceButton;
            IsScopePanel = !scopeButton && !swapped;
        }
        else if (IsAimPanel)
        {
            IsStancePanel = !stanceButton && !swapped;
            IsScopePanel = !scopeButton && swapped;
        }
    }

    private bool ButtonEnabled(ControlElement? button, string key) =>
        button is not null
            ? button.GetCurrentControlPreset().Enabled
            : ControlElement.Resolve(key, PredefinedControlsSettings.GetPreset(key, false) ?? [], PresetIndex, hiddenUntilPlaced: false).Enabled;

    /// <summary>False while the tutorial teaches turning on this area.</summary>
    public bool ShouldStanceClick => !(PersistentData.RunningTutorial && InTurnStage);

    public void OnPointerDown(PointerEventData eventData) => _taps.PointerDown(Now());

    public void OnDrag(PointerEventData eventData) => _taps.IsDragging = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsScopePanel)
            ScopeClick();
        else if (IsStancePanel)
            _taps.PointerUp(Now(), _character, ShouldStanceClick);
    }

    /// <summary>A tap toggles the soldier's scope; no double taps here.</summary>
    public void ScopeClick()
    {
        if (_taps.IsTap(Now()) && _character is { } character)
            character.SetScoped(!character.IsScoped);
    }

    public void OnClick(PointerEventData eventData)
    {
        if (IsStancePanel && _character is { } character)
            _taps.StanceClick(character);
    }

    public void OnDoubleClick(PointerEventData eventData)
    {
        if (IsStancePanel && _character is { } character)
            _taps.StanceDoubleClick(Now(), character);
    }
}
