/*
 * Keeps eleven observable level fields in step with GraphicsSettings and turns carousel changes
 * into calls on it. UpdateUI pulls the stored levels into the fields; the carousel methods push a
 * new index the other way, either at once through Light or in a coroutine that first raises the
 * loading overlay. Both directions also ask whether the settings are at their defaults, which
 * drives the reset button. OnEnable takes a snapshot of the levels and OnDisable compares it with
 * the levels then shown, to report whether anything changed.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Context;
using VeskCo.Osk.Setting;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The settings screen's Graphics tab: the preset carousel, one carousel per sub-setting, a reset of the shown
/// preset and the frame rate's info. A preset, resolution or texture change runs behind the loading overlay over
/// a few frames; the others are stored and applied at once. Showing and hiding the tab send
/// "ux_ui_settings_graphics". Main thread.
/// </summary>
public class GraphicsView : View
{
    public const string AnalyticsEventName = "ux_ui_settings_graphics";
    /// <summary>
    /// Position 0 goes with the first preset name and 4 with the fifth, Custom in the fallback text
    /// of Initialize, so indices and names must stay equal in number.
    /// </summary>
    public const string PresetSliderIndexDataForDefault = "0/1/2/3/4";
    public const string PresetNamesKey = "settings_graphics_preset_slider";
    /// <summary>
    /// Seconds each routine waits after raising the overlay, so that it can be drawn before the
    /// heavy work holds up the main thread.
    /// </summary>
    public const float PreLoadingTime = 0.2f;
    public const string PresetAppliedLog = "Graphics preset applied: ";

    public SettingsPresetSlider? PresetSlider;

    public readonly ViewField<bool> IsResetButtonDisabled = new(true);
    public readonly ViewField<bool> IsLoading = new(false);
    public readonly ViewField<string> PresetSliderData = new(string.Empty);
    public readonly ViewField<string> PresetSliderIndexData = new(string.Empty);

    /// <summary>
    /// Each level is the position its carousel shows. A further level needs an entry in UpdateUI
    /// and in GetCurrentSettingsAsArray, or it would not be loaded or would be missed by the
    /// comparison on closing.
    /// </summary>
    public readonly ViewField<int> QualityLevel = new(0);
    public readonly ViewField<int> ResolutionLevel = new(0);
    public readonly ViewField<int> MaxTextureSizeLevel = new(0);
    public readonly ViewField<int> ModelLODBiasLevel = new(0);
    public readonly ViewField<int> MaxLODLevel = new(0);
    public readonly ViewField<int> BlendWeightLevel = new(0);
    public readonly ViewField<int> FogColorLevel = new(0);
    public readonly ViewField<int> ShaderAnimationLevel = new(0);
    public readonly ViewField<int> TargetFrameRateLevel = new(0);
    public readonly ViewField<int> DetailedMeshesLevel = new(0);
    public readonly ViewField<int> ShaderLODLevel = new(0);

    private IOverlayManager? _overlayManager;
    private UISounds? _uiSounds;
    /// <summary>
    /// True from OnEnable to the next OnDisable, so a close event is sent only after an open one.
    /// </summary>
    private bool _playerOnGraphicsView;
    private bool _playerInteractedWithView;
    private int[] _previousSettings = new int[11];

    [Inject]
    public void Init([InjectOptional] IOverlayManager? overlayManager, [InjectOptional] UISounds? uiSounds)
    {
        _overlayManager = overlayManager;
        _uiSounds = uiSounds;
    }

    public IOverlayManager? Overlays
    {
        get => _overlayManager ?? OverlayManager.Instance;
        set => _overlayManager = value;
    }

    public UISounds? Sounds
    {
        get => _uiSounds ?? UISounds.Instance;
        set => _uiSounds = value;
    }

    public bool PlayerInteractedWithView => _playerInteractedWithView;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        QualityLevel.Value = 0;
    }

    /// <summary>
    /// The preset carousel receives its indices and names before UpdateUI sets the quality level,
    /// so the level arrives when the entries are already there.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        PresetSliderIndexData.Value = PresetSliderIndexDataForDefault;
        PresetSliderData.Value = Localisation._(PresetNamesKey, "Low/Medium/High/Very high/Custom");
        if (PresetSlider is not null)
        {
            PresetSlider.SliderIndexData.Value = PresetSliderIndexData.Value;
            PresetSlider.SliderData.Value = PresetSliderData.Value;
        }
        UpdateUI();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateUI();
        Send(new AnalyticsEvent(AnalyticsEventName).Add("action", "open"));
        _playerOnGraphicsView = true;
        _playerInteractedWithView = false;
        // Taken after UpdateUI, so the fields hold the stored levels and a stale value cannot pass
        // for a change by the player.
        _previousSettings = GetCurrentSettingsAsArray();
    }

    protected override void OnDisable()
    {
        if (_playerOnGraphicsView)
        {
            // Compares first and last state only: a level moved from 2 to 3 and back to 2 reports
            // settings_changed false, though settings_tapped is true.
            bool changed = !GetCurrentSettingsAsArray().SequenceEqual(_previousSettings);
            Send(new AnalyticsEvent(AnalyticsEventName).Add("action", "close").Add("settings_tapped", _playerInteractedWithView)
                .Add("settings_changed", changed));
            _playerOnGraphicsView = false;
        }
        base.OnDisable();
    }

    private static void Send(AnalyticsEvent analyticsEvent) => CustomAnalytics.Instance?.SendEvent(analyticsEvent);

    public static bool IsMatchRunning => PersistentData.GameInfo.GameState == GameInfo.Game.GameStarted;

    public void UpdateUI()
    {
        QualityLevel.Value = GraphicsSettings.GetQualityLevel();
        ResolutionLevel.Value = GraphicsSettings.GetResolutionLevel();
        MaxTextureSizeLevel.Value = GraphicsSettings.GetMaxTextureLevel();
        ModelLODBiasLevel.Value = GraphicsSettings.GetLODBiasLevel();
        MaxLODLevel.Value = GraphicsSettings.GetMaxLODLevel();
        BlendWeightLevel.Value = GraphicsSettings.GetBlendWeightLevel();
        FogColorLevel.Value = GraphicsSettings.GetFogLevel();
        ShaderAnimationLevel.Value = GraphicsSettings.GetShaderAnimationLevel();
        TargetFrameRateLevel.Value = GraphicsSettings.GetTargetFrameRateLevel();
        DetailedMeshesLevel.Value = GraphicsSettings.GetDetailedMeshesLevel();
        ShaderLODLevel.Value = GraphicsSettings.GetShaderLODLevel();
        UpdateResetButtonState();
        // Outside a match the frame rate is left alone here; opening the tab during one applies
        // the stored rate again.
        if (IsMatchRunning)
            GraphicsSettings.ApplyTargetFramerate();
    }

    /// <summary>
    /// Builds a new array on each call, so the snapshot held in _previousSettings does not follow
    /// later changes.
    /// </summary>
    public int[] GetCurrentSettingsAsArray() =>
    [
        QualityLevel.Value, ResolutionLevel.Value, MaxTextureSizeLevel.Value, ModelLODBiasLevel.Value, MaxLODLevel.Value,
        BlendWeightLevel.Value, FogColorLevel.Value, ShaderAnimationLevel.Value, TargetFrameRateLevel.Value,
        DetailedMeshesLevel.Value, ShaderLODLevel.Value,
    ];

    public void UpdateResetButtonState() => IsResetButtonDisabled.Value = GraphicsSettings.IsSettingsDefault();

    // ---- Carousel actions ----

    public void UpdateQualityLevel(int index)
    {
        // A negative index starts no routine but still counts as an interaction.
        if (index >= 0)
            StartCoroutine(PresetRoutine(index));
        PlayerInteracted();
    }

    public void UpdateResolution(int index)
    {
        PlayerInteracted();
        StartCoroutine(HeavyRoutine(index, ResolutionLevel, GraphicsSettings.UpdateResolution));
    }

    public void UpdateMaxTexture(int index)
    {
        PlayerInteracted();
        StartCoroutine(HeavyRoutine(index, MaxTextureSizeLevel, GraphicsSettings.UpdateMaxTexture));
    }

    public void UpdateLODBias(int index) => Light(ModelLODBiasLevel, index, GraphicsSettings.UpdateLODBias);

    public void UpdateMaxLOD(int index) => Light(MaxLODLevel, index, GraphicsSettings.UpdateMaxLOD);

    public void UpdateBlendWeight(int index) => Light(BlendWeightLevel, index, GraphicsSettings.UpdateBlendWeight);

    public void UpdateFogColor(int index) => Light(FogColorLevel, index, GraphicsSettings.UpdateFogColor);

    public void UpdateShaderAnimation(int index) => Light(ShaderAnimationLevel, index, GraphicsSettings.UpdateShaderAnimation);

    /// <summary>
    /// Light stores the level first, so ApplyTargetFramerate already works with the new one.
    /// </summary>
    public void UpdateTargetFrameRate(int index)
    {
        Light(TargetFrameRateLevel, index, GraphicsSettings.UpdateTargetFrameRate);
        if (IsMatchRunning)
            GraphicsSettings.ApplyTargetFramerate();
    }

    public void UpdateDetailedMeshes(int index) => Light(DetailedMeshesLevel, index, GraphicsSettings.UpdateDetailedMeshes);

    public void UpdateShaderLOD(int index) => Light(ShaderLODLevel, index, GraphicsSettings.UpdateShaderLOD);

    /// <summary>
    /// The reset button comes last because its state is read from GraphicsSettings, which has the
    /// new level only after the update call.
    /// </summary>
    private void Light(ViewField<int> field, int index, Action<int> update)
    {
        PlayerInteracted();
        field.Value = index;
        update(field.Value);
        UpdateResetButtonState();
    }

    // ---- Buttons ----

    public void ResetPreset()
    {
        // With nothing to reset, a tap makes no sound and does not count as an interaction.
        if (IsResetButtonDisabled.Value)
            return;
        PlayTapSound();
        PlayerInteracted();
        StartCoroutine(ResetRoutine());
    }

    public void ShowTargetFrameRateTooltip()
    {
        PlayTapSound();
        if (Overlays?.GetOverlay<InfoPopupModern>() is { } popup)
            popup.Show(Localisation._("popup_target_frame_rate_title", "Frame rate"),
                Localisation._("popup_target_frame_rate_description", "30 fps saves battery; 60 fps plays smoother."),
                Localisation._("popup_target_frame_rate_button", "OK"));
        PlayerInteracted();
    }

    public void PlayTapSound() => Sounds?.PlayBattleSound();

    public void PlayerInteracted() => _playerInteractedWithView = true;

    // ---- Routines ----

    private ILoadingOverlay? ShowOverlay()
    {
        // The routine keeps the returned overlay and hands it to HideOverlay, so the one shown is
        // the one hidden. Without an overlay the work still runs, and IsLoading is set all the
        // same.
        var overlay = Overlays?.GetOverlay<ILoadingOverlay>();
        overlay?.Show(0f, null, string.Empty, false, false, false);
        IsLoading.Value = true;
        return overlay;
    }

    private void HideOverlay(ILoadingOverlay? overlay)
    {
        overlay?.Hide();
        IsLoading.Value = false;
    }

    public IEnumerator PresetRoutine(int level)
    {
        var overlay = ShowOverlay();
        yield return new WaitForSeconds(PreLoadingTime);
        QualityLevel.Value = level;
        // Driven by hand: each step's yield is passed on, so the preset may spread over several
        // frames and the lines below run only once it has finished.
        var apply = GraphicsSettings.SetQualityLevelEnumerator(level);
        while (apply.MoveNext())
            yield return apply.Current;
        // A preset can move the other levels too, so they are all read again rather than just the
        // quality.
        UpdateUI();
        yield return new WaitForEndOfFrame();
        HideOverlay(overlay);
        PlatformLog.Log(PresetAppliedLog + level);
        yield return null;
    }

    public IEnumerator ResetRoutine()
    {
        var overlay = ShowOverlay();
        yield return new WaitForSeconds(PreLoadingTime);
        GraphicsSettings.DefaultValues();
        UpdateUI();
        // The overlay stays up to the end of the frame in which the fields changed.
        yield return new WaitForEndOfFrame();
        HideOverlay(overlay);
    }

    /// <summary>
    /// The field moves only after the wait, together with the stored setting. Just the reset button
    /// is refreshed afterwards; the other levels are not read again.
    /// </summary>
    private IEnumerator HeavyRoutine(int level, ViewField<int> field, Action<int> update)
    {
        var overlay = ShowOverlay();
        yield return new WaitForSeconds(PreLoadingTime);
        field.Value = level;
        update(level);
        UpdateResetButtonState();
        yield return new WaitForEndOfFrame();
        HideOverlay(overlay);
        yield return null;
    }
}
