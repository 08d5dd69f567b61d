/*
 * Lets the player pick a touch-control preset or edit the custom layout. Opening enables the
 * component, which loads the stored preset, subscribes to the mover and watcher events and
 * switches those helpers on; closing undoes this. Preset buttons change CurrentPreset, redraw,
 * store the value and raise the preset events, while custom edits go straight to Settings under
 * ControlKeys names. A tapped control arrives through OnSelectControl and becomes the target of
 * the size slider. Create builds the widgets and wires them to these methods, and the static
 * events pass changes on to listeners elsewhere.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

/// <summary>
/// The older layout screen over the running HUD: the preset's name with next and previous buttons, and in
/// the custom preset a HUD control tapped is selected (yellow), dragged, resized by the slider; the three
/// swaps and a reset. While it is open the HUD's movers and the joystick's watcher are on. Its class-wide
/// events tell HUD parts and settings widgets about changes made here. Main thread.
/// </summary>
public sealed partial class ControlsScreen : Behaviour
{
    /// <summary>
    /// Matches the built-in presets, numbered 0 to 3; Custom, at -1, is not counted.
    /// </summary>
    public const int Presets = 4;
    public const string OpenLog = "Layout screen open";

    public static readonly Color Selected = new(1f, 0.85f, 0.2f, 1f);

    public Text? PresetLabel;
    public Slider? ScaleSlider;

    /// <summary>Swaps, reset and the size slider: shown only in the custom preset.</summary>
    public SceneObject? CustomControls;

    /// <summary>
    /// Working copy of the stored preset: read again on each enabling and written back by Save.
    /// </summary>
    public Preset CurrentPreset { get; private set; }

    /// <summary>
    /// The target of the size slider. Null until a control is tapped in the custom preset, and null
    /// again after a preset change to a built-in one or on closing.
    /// </summary>
    public ControlElement? CurrentControl { get; private set; }

    /// <summary>The HUD whose controls' movers the screen switches on while open.</summary>
    public Transform? Hud;

    /// <summary>
    /// Colours to give back on deselection, filled just before a control's image is tinted.
    /// </summary>
    private readonly Dictionary<ControlElement, Color> _colours = new();

    protected override void OnEnable()
    {
        // Loaded before Render, which reads it, and on each opening, so a preset stored while the
        // screen was closed is shown.
        CurrentPreset = ControlsPreset.LoadPreset();
        Render();
        ControlElementMover.OnSelectControl += OnSelectControl;
        ControlElementJoystick.OnChangeJoystickSide += OnChangeJoystickSide;
        SetMovers(true);
        PlatformLog.Log(OpenLog);
    }

    protected override void OnDisable()
    {
        ControlElementMover.OnSelectControl -= OnSelectControl;
        ControlElementJoystick.OnChangeJoystickSide -= OnChangeJoystickSide;
        // Gives the selected control its own colour back, which would otherwise stay yellow in
        // play.
        Deselect();
        SetMovers(false);
    }

    private void SetMovers(bool on)
    {
        if (Hud is null)
            return;
        // Inactive objects are included so that controls hidden by the current preset also get
        // their mover switched, on or off.
        foreach (var mover in Hud.SceneObject.GetComponentsInChildren<ControlElementMover>(includeInactive: true))
            mover.Enabled = on;
        foreach (var watcher in Hud.SceneObject.GetComponentsInChildren<ControlElementJoystick>(includeInactive: true))
            watcher.Enabled = on;
    }

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    public void Render()
    {
        if (PresetLabel is not null)
            PresetLabel.Content = ControlsPreset.GetPresetName(CurrentPreset);
        CustomControls?.SetActive(CurrentPreset == Preset.Custom);
        // A selection has no meaning in a built-in preset, and the slider that edits it is hidden
        // there.
        if (CurrentPreset != Preset.Custom)
            Deselect();
    }

    public void OnSelectControl(IControlElement control)
    {
        if (CurrentPreset != Preset.Custom || control is not ControlElement element)
            return;
        // Must come before the colour is saved. On a second tap of the same control the image is
        // already yellow, and without this step yellow would be saved as its own colour.
        Deselect();
        CurrentControl = element;
        if (element.Image is { } image)
        {
            _colours[element] = image.Color;
            image.Color = Selected;
        }
        // Shows the control's size without running SetScale, which would store it and raise the
        // preset events for a mere tap.
        ScaleSlider?.SetValueWithoutNotify(element.Scale);
    }

    // The image goes back to the colour it had before it was selected.
    private void Deselect()
    {
        // Removing the entry while reading it makes a repeated call harmless: the colour is
        // applied once. A control without an image is only forgotten.
        if (CurrentControl is { Image: { } image } current && _colours.Remove(current, out var colour))
            image.Color = colour;
        CurrentControl = null;
    }

    /// <summary>
    /// Steps through the built-in presets in number order, then Custom, then right-handed again.
    /// Render runs before Save, so the old selection is cleared before listeners react.
    /// </summary>
    public void NextPreset()
    {
        CurrentPreset = ControlsPreset.NextPreset(CurrentPreset);
        Render();
        Save();
    }

    public void PreviousPreset()
    {
        CurrentPreset = ControlsPreset.PreviousPreset(CurrentPreset);
        Render();
        Save();
    }

    public void RunRightHandedPreset()
    {
        CurrentPreset = Preset.RightHanded;
        Render();
        Save();
    }

    private void Save()
    {
        // Stored before the events are raised, so a listener that loads the preset gets the new
        // one.
        ControlsPreset.SavePreset(CurrentPreset);
        RaisePresetChanged(CurrentPreset);
    }

    public void SetScale(float scale)
    {
        // Moving the slider with nothing selected does nothing, and NaN or infinity never reaches
        // the store. The range is not checked here; the slider's limits set it.
        if (CurrentControl is null || !float.IsFinite(scale))
            return;
        Settings.SetFloat(ControlKeys.ScaleKey(CurrentControl.Key), scale);
        // The preset is unchanged; the event is reused to make controls re-render with the new
        // scale.
        RaisePresetChanged(CurrentPreset);
    }

    public void SwapControls() => Toggle(ControlKeys.LeftPanelMove);

    /// <summary>
    /// Flips the stored half, then has the enabled joystick watcher mirror the joystick's stored x,
    /// for example from 0.2 to 0.8.
    /// </summary>
    public void SwapControlsWithJoystickReset()
    {
        SwapControls();
        S.OnSwapControls?.Invoke();
    }

    public void SwapScopeAndStanceAreas() => Toggle(ControlKeys.LeftPanelScope);

    public void SwapMessageWheelCorner() => Toggle(ControlKeys.MessageWheelRight);

    /// <summary>
    /// The joystick has already been dragged to its new side, so only the half is flipped. Raising
    /// OnSwapControls too would mirror it back: dropped at 0.7, it would go to 0.3.
    /// </summary>
    public void OnChangeJoystickSide() => SwapControls();

    public void ResetCustomControls()
    {
        // Enabled movers answer by storing the first preset's position and scale for their
        // controls.
        RaiseReset();
        Settings.SetBool(ControlKeys.LeftPanelMove, true);
        Settings.SetBool(ControlKeys.LeftPanelScope, true);
        Settings.SetBool(ControlKeys.MessageWheelRight, true);
    }

    /// <summary>
    /// A missing value counts as true, the same value a reset stores, so the first swap on a fresh
    /// install stores false.
    /// </summary>
    private static void Toggle(string name) => Settings.SetBool(name, !Settings.GetBool(name, true));

    /// <summary>Builds the screen, hidden, over the HUD's touch controls.</summary>
    public static ControlsScreen Create(Transform parent, Transform hud)
    {
        var root = RectTransform.Create("Layout Screen", parent);
        root.FillParent();
        // Hidden before the component is added, so its enabling waits for Open, when Hud and the
        // widgets are assigned.
        root.SceneObject.SetActive(false);
        var screen = root.SceneObject.AddComponent<ControlsScreen>();
        screen.Hud = hud;

        var bar = Box(root.Transform, "Preset Bar", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(620f, 70f));
        bar.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.85f);
        screen.PresetLabel = Label(bar.Transform, "Preset Label", string.Empty, 26f);
        Press(bar.Transform, "Previous Preset Button", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(70f, 60f), "\u25C0", screen.PreviousPreset);
        Press(bar.Transform, "Next Preset Button", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(70f, 60f), "\u25B6", screen.NextPreset);
        Press(root.Transform, "Layout Done Button", new Vector2(0.5f, 1f), new Vector2(420f, -230f), new Vector2(180f, 70f), "DONE", screen.Close);

        var custom = Box(root.Transform, "Custom Controls", new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(900f, 80f));
        screen.CustomControls = custom.SceneObject;
        (string Name, string Label, Action Action)[] buttons =
        [
            ("Swap Halves Button", "SWAP HALVES", screen.SwapControlsWithJoystickReset),
            ("Swap Taps Button", "SWAP TAPS", screen.SwapScopeAndStanceAreas),
            ("Swap Wheel Button", "SWAP WHEEL", screen.SwapMessageWheelCorner),
            ("Layout Reset Button", "RESET", screen.ResetCustomControls),
        ];
        // Centres fall at -330, -110, 110 and 330; with a width of 200 that leaves gaps of 20
        // inside the 900-wide box.
        for (int i = 0; i < buttons.Length; i++)
            Press(custom.Transform, buttons[i].Name, new Vector2(0.5f, 0.5f), new Vector2(-330f + i * 220f, 0f), new Vector2(200f, 64f), buttons[i].Label, buttons[i].Action);

        var track = Box(custom.Transform, "Layout Size Slider", new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(420f, 24f));
        track.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.1f, 0.9f);
        var fill = RectTransform.Create("Fill", track.Transform);
        fill.FillParent();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Selected;
        // Touches pass through the fill to the track, which carries the slider.
        fillImage.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = ControlElementComponent.MinScale;
        slider.MaxValue = ControlElementComponent.MaxScale;
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.AddListener(screen.SetScale);
        screen.ScaleSlider = slider;
        return screen;
    }

    /// <summary>
    /// Both anchors share one point, so the size is absolute and the position is the offset of the
    /// box's centre from that point.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Text Label(Transform parent, string name, string content, float size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.FillParent();
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // Keeps the text from taking the touches meant for the button under it.
        text.RaycastTarget = false;
        return text;
    }

    private static void Press(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Action action)
    {
        var rect = Box(parent, name, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.27f, 0.38f, 0.53f, 0.95f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => action());
        Label(rect.Transform, "Label", label, 22f);
    }

    /// <summary>
    /// Holds the handlers of the static events. Adding, removing and raising all go through S, and
    /// a handler is only removed if S yields the same object it was added to.
    /// </summary>
    private sealed class State
    {
        public Action<ControlsPreset.Preset>? OnChangePreset;
        public Action<ControlsPreset.Preset>? OnChangePresetDone;
        public Action? OnReset;
        public Action? OnResetInterface;
        public Action? OnSwapControls;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The preset shown changed (or a custom control's scale did): controls re-render.</summary>
    public static event Action<ControlsPreset.Preset>? OnChangePreset
    {
        add => S.OnChangePreset += value;
        remove => S.OnChangePreset -= value;
    }

    /// <summary>Raised right after <see cref="OnChangePreset"/>: areas that depend on the re-rendered controls follow.</summary>
    public static event Action<ControlsPreset.Preset>? OnChangePresetDone
    {
        add => S.OnChangePresetDone += value;
        remove => S.OnChangePresetDone -= value;
    }

    public static event Action? OnReset
    {
        add => S.OnReset += value;
        remove => S.OnReset -= value;
    }

    public static event Action? OnResetInterface
    {
        add => S.OnResetInterface += value;
        remove => S.OnResetInterface -= value;
    }

    /// <summary>The move and look halves were swapped with the joystick mirrored.</summary>
    public static event Action? OnSwapControls
    {
        add => S.OnSwapControls += value;
        remove => S.OnSwapControls -= value;
    }

    /// <summary>Stores nothing: raises the two preset events in their order.</summary>
    public static void RaisePresetChanged(ControlsPreset.Preset preset)
    {
        S.OnChangePreset?.Invoke(preset);
        S.OnChangePresetDone?.Invoke(preset);
    }

    /// <summary>
    /// Listeners of OnResetInterface run second, when the movers have already stored the default
    /// places.
    /// </summary>
    public static void RaiseReset()
    {
        S.OnReset?.Invoke();
        S.OnResetInterface?.Invoke();
    }

    /// <summary>
    /// Raises the mirroring event alone, without flipping the stored half as
    /// SwapControlsWithJoystickReset does.
    /// </summary>
    public static void RaiseSwapControls() => S.OnSwapControls?.Invoke();
}
