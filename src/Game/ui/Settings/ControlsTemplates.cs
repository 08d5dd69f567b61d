/*
 * Builds the Controls page as a tree of widgets and wires it to a ControlsView, which holds the
 * page's state and its handlers. Build makes the view and the preset carousel, then Preview fills
 * the picture of the screen and Options the column beside it. A widget's callback calls a view
 * method or writes one of the view's fields, and that field's Changed event carries the value back
 * to the widget. The halves, captions and size row only get their named states defined here; the
 * view picks between them later through SetState.
 */
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;
using Preset = ControlsPreset.Preset;

namespace VeskCo.Osk.UI;

/// <summary>
/// The Controls tab's layout in reference pixels: the preset carousel over a picture of the screen with a
/// copy of each HUD control (tap to select, drag to move), and beside it the options: scope and stance as a
/// button or a tap area, the joystick mode, the three swaps, the selected control's size and switch, the look
/// sensitivity and the reset.
/// </summary>
public static class ControlsTemplates
{
    public const string PresetSliderId = "Controls Preset Slider";
    public const string PreviewId = "Controls Preview";
    public const string ResetButtonId = "Controls Reset Button";
    public const string LayoutButtonId = "Edit Layout Button";
    public const string ScaleSliderId = "Controls Size Slider";
    public const string SensitivitySliderId = "Controls Sensitivity Slider";

    /// <summary>The preview's size: the screen at about half size.</summary>
    public static readonly Vector2 PreviewSize = new(960f, 540f);

    // The preview shows the HUD at its share of a 1920-wide screen.
    private const float PreviewScale = 960f / 1920f;

    /// <summary>The carousel's entries in preset order: its index is the preset's number plus one.</summary>
    public static readonly Preset[] PresetOrder = [Preset.Custom, Preset.RightHanded, Preset.LeftHanded, Preset.RightHandedPro, Preset.LeftHandedPro];

    /// <summary>
    /// Both halves are partly see-through (alpha 200 of 255), so the darker preview background
    /// shows through them.
    /// </summary>
    private static readonly Color AreaColor = Color.FromBytes(40, 52, 74, 200);
    private static readonly Color LookColor = Color.FromBytes(34, 44, 62, 200);

    // key, HUD size, label, custom default on
    private static readonly (string Key, float Size, string Label, bool On)[] Elements =
    [
        (ControlKeys.Minimap, 200f, "MAP", true),
        (ControlKeys.Panner, TouchControls.PannerSize, "PAN", true),
        (ControlKeys.Shoot, TouchControls.FireButtonSize, "FIRE", true),
        (ControlKeys.Shoot2, TouchControls.FireButtonSize, "FIRE 2", false),
        (ControlKeys.Zoom, TouchControls.ScopeButtonSize, "SCOPE", true),
        (ControlKeys.StanceButton, TouchControls.StanceButtonSize, "STANCE", true),
        (ControlKeys.Joystick, TouchControls.JoystickSize, "MOVE", false),
        (ControlKeys.Ability, TouchControls.AbilityButtonSize, "ABILITY", true),
    ];

    /// <summary>
    /// Returns the page with its widgets showing the fields' starting values. The stored layout
    /// appears when the view's Show runs and sets those fields, so each later value reaches the
    /// widgets through the subscriptions made here.
    /// </summary>
    public static ControlsView Build(ViewSwitcher pages, string id)
    {
        var view = FillView<ControlsView>(pages, id);

        var presetRow = SettingsTemplates.Row(view, "Preset Row", new Vector2(-420f, 330f), new Vector2(960f, 96f),
            Localisation._("settings_controls_preset", "Layout"));
        // The names are separated by slashes and must keep the order of PresetOrder, in a
        // translated text too, because only the chosen index comes back from the slider.
        var presets = SettingsTemplates.OptionSlider(presetRow, PresetSliderId,
            Localisation._("settings_controls_presets", "Custom/Right handed/Left handed/Right handed pro/Left handed pro"));
        // The carousel is one ahead of the stored number: number 0 shows entry 1, Right handed,
        // and entry 0, Custom, belongs to number -1.
        presets.Index.Value = view.CurrentPresetIndex.Value + 1;
        view.CurrentPresetIndex.Changed += value => presets.Index.Value = value + 1;
        // The index is clamped to 0..4 before the lookup, so a text with more than five names
        // cannot read past the end of PresetOrder; an index of 5 would give Left handed pro.
        presets.DataChanged = index => view.PresetChanged(PresetOrder[Math.Clamp(index, 0, PresetOrder.Length - 1)]);

        Preview(view);
        Options(view);

        // Only over a running HUD: the older layout screen edits its own controls.
        var layout = Button(view, LayoutButtonId, new Vector2(-420f, -350f), new Vector2(420f, 60f), out var layoutLabel, 28f);
        layoutLabel.Text.Value = Localisation._("settings_controls_edit_hud", "Edit on the HUD").ToUpperInvariant();
        layout.ImageColor.Value = SettingsTemplates.ButtonOn;
        layout.Click.AddListener(view.OpenLayoutScreen);
        // Looked up again at each showing, not once at build time, because a layout screen can
        // come and go between two openings of the page.
        view.Shown += () => layout.IsActive.Value = ControlsView.LayoutScreen() is not null;
        return view;
    }

    /// <summary>
    /// Fills the picture and hands its movable parts to the view. The panels go into the view's
    /// fields, where SetPair finds them, and each control copy is passed to Adopt.
    /// </summary>
    private static void Preview(ControlsView view)
    {
        var preview = Box(view, PreviewId, new Vector2(-420f, -40f), PreviewSize);
        Image(preview, Color.FromBytes(20, 26, 38), raycast: false);

        // The view gives both halves the same state, so they trade places together and never lie
        // on the same side.
        view.MovementPanel = Half(preview, "Movement Panel", AreaColor, Localisation._("settings_controls_move_area", "MOVE"), left: true);
        view.LookingPanel = Half(preview, "Looking Panel", LookColor, Localisation._("settings_controls_look_area", "LOOK"), left: false);
        // The captions start opposite each other, scope left and stance right, and swap as a pair
        // like the halves.
        view.ScopePanel = Caption(preview, "Scope Panel", Localisation._("settings_controls_scope_area", "TAP TO SCOPE"), left: true);
        view.StancePanel = Caption(preview, "Stance Panel", Localisation._("settings_controls_stance_area", "TAP FOR STANCE"), left: false);

        // The wheel is 90 x 0.5 x 1.6 = 72 pixels across, larger than the 45 that the preview's
        // true scale would give.
        var wheel = View<Region>(preview, "Message Wheel", Vector2.Zero, new Vector2(90f, 90f) * PreviewScale * 1.6f);
        Image(wheel.RectTransform, Color.FromBytes(90, 110, 150, 160), UIArt.Disc, raycast: false);
        Text(Fill(wheel, "Label"), "\u2026", 24f, TextColor, FontStyle.Bold);
        // The two anchors mirror each other across the middle: 0.94 is as far from the right edge
        // as 0.06 is from the left, at the same height.
        Corner(wheel, new Vector2(0.94f, 0.3f), new Vector2(0.06f, 0.3f));
        view.MessageWheel = wheel;

        // Makes one copy for each entry of Elements. The key ties a copy to its stored values, its
        // predefined places and the view's selection, so a key may appear only once in that table.
        foreach (var (key, size, label, on) in Elements)
        {
            var rect = RectTransform.Create(key + " Element", preview.Transform);
            rect.Pivot = Centre;
            // Halves the HUD size to match the half-size preview: the 200 wide map becomes a disc
            // 100 wide.
            rect.SizeDelta = new Vector2(size, size) * PreviewScale;
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = UIArt.Disc;
            Text(Fill(rect.SceneObject.GetComponent<RectTransform>()!, "Label"), label, 11f, Color.FromBytes(20, 24, 34), FontStyle.Bold);
            var element = rect.SceneObject.AddComponent<ControlElementComponent>();
            element.Key = key;
            element.Image = image;
            element.ControlElementSafeArea = preview;
            element.CustomDefaultEnabled = on;
            // The first predefined entry supplies the place and size that the custom layout starts
            // from and resets to. A key added to Elements needs at least one such entry, or
            // building the page throws here.
            var first = PredefinedControlsSettings.GetPreset(key, true)![0];
            element.CustomDefaultPosition = first.Position;
            element.CustomDefaultScale = first.Scale;
            // These three controls can also be switched by an option row, so they take the view's
            // own field as their switch. A change from either side then reaches the other without
            // copying.
            if (key == ControlKeys.Zoom)
                element.ElementEnabled = view.ScopeButtonEnabled;
            else if (key == ControlKeys.StanceButton)
                element.ElementEnabled = view.StanceButtonEnabled;
            else if (key == ControlKeys.Joystick)
                element.ElementEnabled = view.JoystickEnabled;
            // Adopt comes last because it subscribes to ElementEnabled and reads Key. If the field
            // were exchanged afterwards, the view would go on listening to the old one.
            view.Adopt(element);
        }
    }

    // A half of the screen that takes the other half in its "Swap" state.
    private static View Half(RectTransform preview, string id, Color color, string label, bool left)
    {
        var half = ViewFactory.Create<Region>(preview, id, _ => { });
        Image(half.RectTransform, color, raycast: false);
        var text = Label(half, "Label", new Vector2(0f, 235f), new Vector2(400f, 50f), 28f, MutedText, FontStyle.Bold);
        text.Text.Value = label;
        Place(half.RectTransform, left);
        // Swap is the same placement with the side flag turned round, so a left half lands exactly
        // where the right one was.
        half.DefineState(Ostrelan.Platform.Views.View.DefaultState, () => Place(half.RectTransform, left));
        half.DefineState(ControlsView.SwapState, () => Place(half.RectTransform, !left));
        return half;
    }

    /// <summary>
    /// Stretches the rectangle over one half by its anchors: left covers 0 to 0.5 of the width,
    /// right covers 0.5 to 1. The zero offsets matter, since any other value would leave a gap or
    /// an overlap at the middle.
    /// </summary>
    private static void Place(RectTransform rect, bool left)
    {
        rect.AnchorMin = new Vector2(left ? 0f : 0.5f, 0f);
        rect.AnchorMax = new Vector2(left ? 0.5f : 1f, 1f);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// A text centred on one half, at a quarter or three quarters of the width, that moves to the
    /// other half in the swap state. The height of 0.62 is the same on both sides.
    /// </summary>
    private static View Caption(RectTransform preview, string id, string text, bool left)
    {
        var label = Label(preview, id, Vector2.Zero, new Vector2(440f, 40f), 22f, MutedText);
        label.Text.Value = text;
        Corner(label, new Vector2(left ? 0.25f : 0.75f, 0.62f), new Vector2(left ? 0.75f : 0.25f, 0.62f));
        return label;
    }

    /// <summary>
    /// Gives a view two possible places, each a point in fractions of the preview. It is put at the
    /// normal one immediately, so it has a place before the view first calls SetState.
    /// </summary>
    private static void Corner(View view, Vector2 normal, Vector2 swapped)
    {
        void At(Vector2 anchor)
        {
            // Equal minimum and maximum anchors make a single point, so the view keeps its own
            // size, and the zero position below puts it right on that point.
            view.RectTransform.AnchorMin = view.RectTransform.AnchorMax = anchor;
            view.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        At(normal);
        view.DefineState(Ostrelan.Platform.Views.View.DefaultState, () => At(normal));
        view.DefineState(ControlsView.SwapState, () => At(swapped));
    }

    /// <summary>
    /// Lays out the right-hand column from top to bottom and binds each row to the view. Rows are
    /// 84 high; the upper ones stand 94 apart, as in 330, 236 and 142, which leaves 10 between
    /// them.
    /// </summary>
    private static void Options(ControlsView view)
    {
        const float x = 540f;
        var size = new Vector2(700f, 84f);
        // Shared by the scope and stance rows. The order carries meaning: the view reads index 0
        // as the button and the other entry as the tap area.
        string buttonOrTap = Localisation._("settings_controls_button_or_tap", "Button/Tap area");
        var scope = SettingsTemplates.OptionSlider(
            SettingsTemplates.Row(view, "Scope Row", new Vector2(x, 330f), size, Localisation._("settings_controls_scope", "Scope")), "Scope Option", buttonOrTap);
        Bind(view.ScopeOptionSlider, scope, view.ScopeOptionChanged, view.IsCustomPreset);
        var stance = SettingsTemplates.OptionSlider(
            SettingsTemplates.Row(view, "Stance Row", new Vector2(x, 236f), size, Localisation._("settings_controls_stance", "Stance")), "Stance Option", buttonOrTap);
        Bind(view.StanceOptionSlider, stance, view.StanceOptionChanged, view.IsCustomPreset);
        // The order of the names must match JoystickSettings, since the view casts the index
        // straight to that enum: 0 fixed, 1 snap, 2 follow.
        var joystick = SettingsTemplates.OptionSlider(
            SettingsTemplates.Row(view, "Joystick Row", new Vector2(x, 142f), size, Localisation._("settings_controls_joystick", "Joystick")), "Joystick Option",
            Localisation._("settings_controls_joystick_modes", "Fixed/Snap/Follow"));
        Bind(view.JoystickOptionSlider, joystick, view.JoystickOptionChanged, view.IsCustomPreset);

        // Three buttons 226 wide at steps of 235 leave 9 between them and span 696, just inside
        // the 700 of the rows above.
        var swapScope = SwapButton(view, "Swap Scope Stance Button", new Vector2(x - 235f, 48f), Localisation._("settings_controls_swap_taps", "Swap taps"), view.SwapScopeStanceButtonClicked);
        // Two conditions lock this button, and either can change alone, so both fields call the
        // same function. It ignores its argument and reads both fields afresh.
        void ScopeSwapState(bool _) => swapScope.IsDisabled.Value = view.IsSwapScopeStanceDisabled.Value || !view.IsCustomPreset.Value;
        view.IsSwapScopeStanceDisabled.Changed += ScopeSwapState;
        view.IsCustomPreset.Changed += ScopeSwapState;
        ScopeSwapState(false);
        var swapMove = SwapButton(view, "Swap Move Look Button", new Vector2(x, 48f), Localisation._("settings_controls_swap_halves", "Swap halves"), view.SwapMoveTurnButtonClicked);
        var swapWheel = SwapButton(view, "Swap Message Wheel Button", new Vector2(x + 235f, 48f), Localisation._("settings_controls_swap_wheel", "Swap wheel"), view.SwapMessageWheelButtonClicked);
        // The other two swaps depend on the preset alone; outside the custom preset both are
        // locked.
        view.IsCustomPreset.Changed += custom => swapMove.IsDisabled.Value = swapWheel.IsDisabled.Value = !custom;

        // The selected control's size and switch.
        var sizeRow = SettingsTemplates.Row(view, "Size Row", new Vector2(x, -50f), size, Localisation._("settings_controls_size", "Size"));
        var sizeLabel = Label(sizeRow, "Size Value", new Vector2(250f, 0f), new Vector2(120f, 70f), 30f, TextColor, FontStyle.Bold);
        var scale = Slider(sizeRow, ScaleSliderId, new Vector2(80f, 0f), ControlElementComponent.MinScale, ControlElementComponent.MaxScale);
        // Sets the handle without raising OnValueChanged, so showing a value is not taken for a
        // drag and written back to the field.
        scale.Slider.SetValueWithoutNotify(view.ScaleSliderValue.Value);
        scale.Slider.OnValueChanged.AddListener(v => view.ScaleSliderValue.Value = v);
        // Dragging writes ScaleSliderValue, whose Changed event comes back here to renew the
        // percentage. A value set by the view takes the same path, so the handle and the text stay
        // in step.
        void ShowScale(float v)
        {
            scale.Slider.SetValueWithoutNotify(v);
            sizeLabel.Text.Value = ControlsView.ToButtonSizeSlider(v);
        }
        view.ScaleSliderValue.Changed += ShowScale;
        ShowScale(view.ScaleSliderValue.Value);
        // A view of zero size that draws nothing and exists for its two states. Through it, one
        // SetState call from ControlSelected locks or frees the slider and recolours both the fill
        // and the number.
        var sizeState = View<Region>(sizeRow, "Size State", Vector2.Zero, Vector2.Zero);
        sizeState.DefineState(Ostrelan.Platform.Views.View.DefaultState, () =>
        {
            scale.Slider.Interactable = true;
            scale.Fill.Color = SettingsTemplates.Accent;
            sizeLabel.FontColor.Value = TextColor;
        });
        sizeState.DefineState(ControlsView.DisabledState, () =>
        {
            scale.Slider.Interactable = false;
            scale.Fill.Color = SettingsTemplates.ArrowOff;
            sizeLabel.FontColor.Value = SettingsTemplates.ArrowOff;
        });
        view.SizeViews.Add(sizeState);

        var onRow = SettingsTemplates.Row(view, "Switch Row", new Vector2(x, -144f), size, Localisation._("settings_controls_shown", "Selected control"));
        // The switch writes SelectedElementOn first and then calls the view, which passes the
        // value on to the selected control or puts it back to off.
        SettingsTemplates.Switch(onRow, "Element Switch", view.SelectedElementOn, view.SelectedElementToggled);

        var sensitivityRow = SettingsTemplates.Row(view, "Sensitivity Row", new Vector2(x, -238f), size, Localisation._("settings_controls_sensitivity", "Look speed"));
        var sensitivityLabel = Label(sensitivityRow, "Sensitivity Value", new Vector2(250f, 0f), new Vector2(120f, 70f), 30f, TextColor, FontStyle.Bold);
        var sensitivity = Slider(sensitivityRow, SensitivitySliderId, new Vector2(80f, 0f), ControlsView.MinSensitivity, ControlsView.MaxSensitivity);
        sensitivity.Fill.Color = SettingsTemplates.Accent;
        // Shows the value times ten, rounded: the range of 0.1 to 2 reads as 1 to 20. Round takes
        // halves to the even number, so 0.25 gives 2.5 and reads 2.
        void ShowSensitivity(float v)
        {
            sensitivity.Slider.SetValueWithoutNotify(v);
            sensitivityLabel.Text.Value = ControlsView.ToSensitivitySlider(v).ToString(CultureInfo.InvariantCulture);
        }
        view.LookSensitivity.Changed += ShowSensitivity;
        // A drag sets the field, and the view's own Changed handler stores it; the slider itself
        // writes nothing to the settings.
        sensitivity.Slider.OnValueChanged.AddListener(v => view.LookSensitivity.Value = v);
        ShowSensitivity(view.LookSensitivity.Value);

        var reset = Button(view, ResetButtonId, new Vector2(x, -336f), new Vector2(400f, 84f), out var resetLabel, 34f);
        resetLabel.Text.Value = Localisation._("settings_controls_reset", "Reset layout").ToUpperInvariant();
        reset.ImageColor.Value = SettingsTemplates.ButtonOn;
        reset.DisabledImageColor.Value = SettingsTemplates.ButtonOff;
        reset.Click.AddListener(view.ResetCustomControls);
        // The button works only in the custom preset and only when the view has found something to
        // reset. Either field may change first, so both are read on each call and the argument is
        // ignored.
        void ResetState(bool _)
        {
            bool disabled = view.IsResetButtonDisabled.Value || !view.IsCustomPreset.Value;
            reset.IsDisabled.Value = disabled;
            resetLabel.FontColor.Value = disabled ? SettingsTemplates.ArrowOff : Color.White;
        }
        view.IsResetButtonDisabled.Changed += ResetState;
        view.IsCustomPreset.Changed += ResetState;
        // Run once by hand because the subscriptions report later changes only.
        ResetState(false);
    }

    /// <summary>
    /// Ties an option slider to a view field. The slider starts from the field and follows it,
    /// while a choice by the user goes to the action, which sets the field itself. The editable
    /// flag is inverted into IsDisabled, so the rows lock outside the custom preset.
    /// </summary>
    private static void Bind(ViewField<int> field, SettingsOptionSlider slider, Action<int> action, ViewField<bool> editable)
    {
        slider.Index.Value = field.Value;
        field.Changed += value => slider.Index.Value = value;
        slider.DataChanged = action;
        slider.IsDisabled.Value = !editable.Value;
        editable.Changed += on => slider.IsDisabled.Value = !on;
    }

    private static TrapezoidBackground SwapButton(ControlsView view, string id, Vector2 position, string text, Action clicked)
    {
        var button = Button(view, id, position, new Vector2(226f, 84f), out var label, 26f);
        label.Text.Value = text.ToUpperInvariant();
        button.ImageColor.Value = SettingsTemplates.ButtonOn;
        button.DisabledImageColor.Value = SettingsTemplates.ButtonOff;
        button.Click.AddListener(clicked);
        return button;
    }

    /// <summary>
    /// Builds a horizontal slider from a track, a fill and a round handle. The fill image is
    /// returned as well, so that the caller can recolour it when the slider is locked.
    /// </summary>
    private static (Slider Slider, Image Fill) Slider(RectTransform row, string id, Vector2 position, float min, float max)
    {
        var rect = Box(row, id, position, new Vector2(240f, 28f));
        Image(rect, Color.FromBytes(14, 18, 28));
        var fill = RectTransform.Create("Fill", rect.Transform);
        fill.FillParent();
        // The fill and the handle take no raycasts, which leaves the track behind them to receive
        // the pointer along its whole length.
        var fillImage = Image(fill, SettingsTemplates.Accent, raycast: false);
        var handle = RectTransform.Create("Handle", rect.Transform);
        handle.AnchorMin = handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(44f, 44f);
        Image(handle, TextColor, UIArt.Disc, raycast: false);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        return (slider, fillImage);
    }
}
