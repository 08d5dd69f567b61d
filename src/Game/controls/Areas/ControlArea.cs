using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

/// <summary>
/// Puts one invisible half-screen touch area on the left or right half by the stored preset and control
/// options, and shows or hides its hint. It follows preset changes from either editor and the options it reads.
/// </summary>
/// <remarks>Main thread.</remarks>
public abstract class ControlArea : Behaviour
{
    public static readonly Vector2 LeftHalf = Vector2.Zero;
    public static readonly Vector2 RightHalf = new(0.5f, 0f);
    private static readonly Vector2 HalfSize = new(0.5f, 1f);

    /// <summary>The hint picture and caption; switched together, and only when both exist.</summary>
    public Image? Icon;

    public Text? Text;

    private ControlsPresetChanged? _controlsPresetChanged;

    /// <summary>The area's own rectangle, taken when the component is created.</summary>
    public RectTransform? Rect { get; private set; }

    [Inject]
    public void Init([InjectOptional] ControlsPresetChanged? controlsPresetChanged) => _controlsPresetChanged = controlsPresetChanged;

    protected override void Awake() => Rect = GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        Render();
        Settings.OnChangeBool += OnChangeSetting;
        ControlsScreen.OnChangePresetDone += OnChangePreset;
        _controlsPresetChanged?.ListenTry(OnChangePreset);
    }

    protected override void OnDisable()
    {
        Settings.OnChangeBool -= OnChangeSetting;
        ControlsScreen.OnChangePresetDone -= OnChangePreset;
        _controlsPresetChanged?.UnlistenTry(OnChangePreset);
    }

    protected override void OnDestroy() => Rect = null;

    public void Render() => Render(ControlsPreset.LoadPreset());

    public abstract void Render(Preset preset);

    public void OnChangePreset(Preset preset) => Render(preset);

    public void OnChangeSetting(string name, bool value)
    {
        if (Watches(name))
            Render();
    }

    /// <summary>Whether a change of this stored option moves the area or switches its hint.</summary>
    protected abstract bool Watches(string name);

    public void SetVisible(bool visible)
    {
        if (Icon is null || Text is null)
            return;
        Icon.SceneObject.SetActive(visible);
        Text.SceneObject.SetActive(visible);
    }

    /// <summary>Fills the left or the right half of the container.</summary>
    protected void SetHalf(bool left)
    {
        if (Rect is null)
            return;
        Vector2 min = left ? LeftHalf : RightHalf;
        Rect.AnchorMin = min;
        Rect.AnchorMax = min + HalfSize;
        Rect.SizeDelta = Vector2.Zero;
        Rect.AnchoredPosition = Vector2.Zero;
    }

    protected static bool Stored(string name, bool defaultValue) => Settings.GetBool(name, defaultValue);
}
