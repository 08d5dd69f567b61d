using Ostrelan.Platform;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The graphics tab's option carousel: its arrows, buttons and label are a separate visual part made from
/// <see cref="VisualTemplate"/> when first enabled, coloured by the disabled ends.
/// </summary>
public class SettingsOptionSlider : CarouselSlider
{
    /// <summary>The template of the visual part (carrying a <see cref="SettingsOptionSliderHandler"/>).</summary>
    public SceneObject? VisualTemplate;

    private SettingsOptionSliderHandler? _handlerInstance;

    public SettingsOptionSliderHandler? HandlerInstance => _handlerInstance;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_handlerInstance is null)
            CreateHandlerInstance();
    }

    public void CreateHandlerInstance()
    {
        if (VisualTemplate is null || VisualTemplate.IsDestroyed)
            return;
        var instance = EngineObject.Instantiate(VisualTemplate, Transform);
        instance.Transform.SetAsFirstSibling();
        instance.HideFlags = HideFlags.DontSave;
        instance.SetActive(true);
        _handlerInstance = instance.GetComponent<SettingsOptionSliderHandler>();
        if (_handlerInstance is null)
        {
            PlatformLog.LogError($"The visual part of the carousel '{Name}' has no {nameof(SettingsOptionSliderHandler)}");
            return;
        }
        _handlerInstance.SetButtonClickEvent(DecreaseIndex, IncreaseIndex);
        _handlerInstance.UpdateButtonColor(IsLeftSideDisabled.Value, IsRightSideDisabled.Value);
        string name = GetData(Index.Value);
        if (name.Length > 0)
            _handlerInstance.SetSliderText(name);
    }

    public override void UpdateButtonState()
    {
        base.UpdateButtonState();
        _handlerInstance?.UpdateButtonColor(IsLeftSideDisabled.Value, IsRightSideDisabled.Value);
    }

    // The carousel's own label is not used.
    public override void SetSliderText(string text) => _handlerInstance?.SetSliderText(text);
}
