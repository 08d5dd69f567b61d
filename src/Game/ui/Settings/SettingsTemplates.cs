/*
 * Builds the settings screen in code and wires each control to its view. Build makes the hidden
 * root, then the three pages, then the tab buttons, and injects the views last, when the whole
 * tree exists. The page builders connect both ways: a view field's Changed event moves the
 * carousel or switch, and a tap on the control calls the view's method. Changed reports later
 * changes only, so an initial value is copied by hand where the control needs it. The option
 * carousels share one visual template for each session, kept in State.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The settings screen's layout in reference pixels: the title and back button, the three tab buttons, and the
/// pages: Controls (see <see cref="ControlsTemplates"/>), Graphics (the preset carousel with the reset button over two columns of
/// option carousels) and Preferences (five switches, the download choice, the privacy link and the version).
/// </summary>
public static class SettingsTemplates
{
    public const string ScreenId = "Settings Screen";
    public const string BackButtonId = "Back Button";
    public const string ResetButtonId = "Reset Button";
    public const string FrameRateInfoId = "Frame Rate Info";
    public const string DownloadInfoId = "Download Info";
    public const string PrivacyButtonId = "Privacy Button";
    public const string PresetSliderId = "Preset Slider";
    public const string PresetLeftButtonId = "Preset Left Button";
    public const string PresetRightButtonId = "Preset Right Button";

    /// <summary>
    /// Parallel arrays: one index picks the translation key, the fallback label, the page and the
    /// argument of SelectTab, so a new tab needs an entry in both at the same place.
    /// </summary>
    public static readonly string[] TabKeys = ["settings_tab_controls", "settings_tab_graphics", "settings_tab_preferences"];
    /// <summary>
    /// Also used for the ids of the pages and the start of the tab objects' names, which stay
    /// untranslated.
    /// </summary>
    public static readonly string[] TabNames = ["Controls", "Graphics", "Preferences"];

    public static readonly Color Backdrop = Color.FromBytes(14, 20, 32);
    /// <summary>
    /// A fourth byte is the alpha: 235 of 255 lets a little of the backdrop through.
    /// </summary>
    public static readonly Color RowColor = Color.FromBytes(26, 34, 50, 235);
    public static readonly Color Accent = Color.FromBytes(232, 184, 56);
    public static readonly Color ButtonOn = Color.FromBytes(70, 96, 136);
    public static readonly Color ButtonOff = Color.FromBytes(44, 50, 62, 200);
    public static readonly Color ArrowOn = Color.FromBytes(236, 240, 246);
    public static readonly Color ArrowOff = Color.FromBytes(110, 116, 128, 160);
    public static readonly Color SwitchOn = Color.FromBytes(60, 165, 75);
    public static readonly Color SwitchOff = Color.FromBytes(86, 92, 106);

    /// <summary>
    /// Builds the screen, hidden, under <paramref name="parent"/>; its views are injected through
    /// <paramref name="container"/> when given and the caller initialises the tree.
    /// </summary>
    public static SettingsView Build(Component parent, OverlayManager? overlays, DiContainer? container = null)
    {
        var view = FillView<SettingsView>(parent, ScreenId);
        // Built hidden, so no page counts as shown (nor sends its analytics) before the screen opens.
        view.SceneObject.SetActive(false);
        Image(view.RectTransform, Backdrop);
        view.SceneObject.AddComponent<GameSettings>();

        Label(view, "Title", new Vector2(0f, 470f), new Vector2(1000f, 100f), 64f, TextColor, FontStyle.Bold).Text.Value =
            Localisation._("settings", "Settings").ToUpperInvariant();
        var back = Button(view, BackButtonId, new Vector2(-780f, 470f), new Vector2(280f, 96f), out var backLabel, 40f);
        back.ImageColor.Value = ButtonOn;
        backLabel.Text.Value = Localisation._("settings_back", "Back").ToUpperInvariant();
        back.Click.AddListener(view.GoBack);

        var pages = View<ViewSwitcher>(view, "Tab Pages", new Vector2(0f, -70f), new Vector2(1800f, 760f));
        view.ParentViewSwitcher = pages;
        // The pages are added in the order of TabNames, and each tab button passes its index in
        // that order to SelectTab.
        ControlsPage(pages);
        var graphics = GraphicsPage(pages);
        var preferences = PreferencesPage(pages);
        graphics.Overlays = overlays;
        preferences.Overlays = overlays;

        for (int i = 0; i < TabNames.Length; i++)
            view.TabButtons.Add(TabButton(view, i));

        if (container is not null)
        {
            // The screen is inactive at this point, so without includeInactive its views would be
            // passed over.
            foreach (var v in view.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
                container.Inject(v);
        }
        return view;
    }

    private static UIToggleButton TabButton(SettingsView view, int index)
    {
        // Index 0, 1 and 2 give x = -440, 0 and 440; at a width of 420 this leaves 20 between
        // tabs.
        var rect = Box(view, TabNames[index] + " Tab", new Vector2(-440f + index * 440f, 360f), new Vector2(420f, 90f));
        var background = Image(Fill(rect.SceneObject.GetComponent<RectTransform>()!, "Background"), Color.FromBytes(34, 44, 62));
        var selected = Image(Fill(rect.SceneObject.GetComponent<RectTransform>()!, "Selected Background"), Color.FromBytes(52, 66, 92));
        var top = Line(rect, "Top Line", 1f);
        var baseLine = Line(rect, "Base Line", 0f);
        var text = Text(Fill(rect.SceneObject.GetComponent<RectTransform>()!, "Label"),
            Localisation._(TabKeys[index], TabNames[index]).ToUpperInvariant(), 40f, MutedText, FontStyle.Bold);
        // The tab's own image is fully clear and is there to be hit: it gives the button an area
        // for taps over the whole tab.
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = rect.SceneObject.AddComponent<Button>();
        // index is a parameter, so each tab's listener holds its own number; a captured loop
        // counter would end at 3 for all.
        button.OnClick.AddListener(() => view.SelectTab(index));
        var toggle = rect.SceneObject.AddComponent<UIToggleButton>();
        toggle.Background = background;
        toggle.SelectedBackground = selected;
        toggle.TopLine = top;
        toggle.BaseLine = baseLine;
        toggle.UIText = text;
        toggle.StandardColour = MutedText;
        toggle.SelectedColour = Accent;
        toggle.Reset();
        return toggle;
    }

    /// <summary>
    /// y is anchor and pivot at once, which keeps the line inside the tab: 1 hangs it 6 down from
    /// the top edge, 0 stands it on the bottom edge. The zero width in SizeDelta means as wide as
    /// the tab.
    /// </summary>
    private static Image Line(RectTransform parent, string name, float y)
    {
        var line = RectTransform.Create(name, parent.Transform);
        line.AnchorMin = new Vector2(0f, y);
        line.AnchorMax = new Vector2(1f, y);
        line.Pivot = new Vector2(0.5f, y);
        line.SizeDelta = new Vector2(0f, 6f);
        return Image(line, MutedText, raycast: false);
    }

    private static void ControlsPage(ViewSwitcher pages) => ControlsTemplates.Build(pages, TabNames[0]);

    // ---- Graphics ----

    private static GraphicsView GraphicsPage(ViewSwitcher pages)
    {
        var view = FillView<GraphicsView>(pages, TabNames[1]);
        // Slash-separated option names; a name's position is the level the view receives, so a
        // translation must keep both their number and order.
        string levels = Localisation._("settings_graphics_levels", "Low/Medium/High/Very high");
        string offOn = Localisation._("settings_graphics_off_on", "Off/On");

        var presetRow = Row(view, "Preset Row", new Vector2(-150f, 300f), new Vector2(1300f, 110f),
            Localisation._("settings_graphics_preset", "Quality"));
        view.PresetSlider = PresetSlider(presetRow, new Vector2(250f, 0f));
        // Only the index is connected here; the view hands the carousel its names in Initialize.
        Bind(view.QualityLevel, view.PresetSlider, view.UpdateQualityLevel);

        var reset = Button(view, ResetButtonId, new Vector2(690f, 300f), new Vector2(300f, 100f), out var resetLabel, 36f);
        resetLabel.Text.Value = Localisation._("settings_graphics_reset", "Reset").ToUpperInvariant();
        reset.ImageColor.Value = ButtonOn;
        reset.DisabledImageColor.Value = ButtonOff;
        reset.Click.AddListener(view.ResetPreset);
        // The label has its own colour field, so it is dimmed here along with the button.
        view.IsResetButtonDisabled.Changed += disabled =>
        {
            reset.IsDisabled.Value = disabled;
            resetLabel.FontColor.Value = disabled ? ArrowOff : Color.White;
        };
        // The field starts true and Changed does not report that, so the starting state is copied.
        reset.IsDisabled.Value = view.IsResetButtonDisabled.Value;

        // The order sets the place on the page: the first five rows fill the left column, the rest
        // the right one. Each field must stand next to the method that writes it, or the carousel
        // would show one setting and change another.
        var rows = new (string Key, string Name, string Options, ViewField<int> Field, Action<int> Action)[]
        {
            ("settings_graphics_resolution", "Resolution", levels, view.ResolutionLevel, view.UpdateResolution),
            ("settings_graphics_textures", "Textures", levels, view.MaxTextureSizeLevel, view.UpdateMaxTexture),
            ("settings_graphics_lod_bias", "Model detail", levels, view.ModelLODBiasLevel, view.UpdateLODBias),
            ("settings_graphics_max_lod", "Detail levels", levels, view.MaxLODLevel, view.UpdateMaxLOD),
            ("settings_graphics_blend_weight", "Skinning", levels, view.BlendWeightLevel, view.UpdateBlendWeight),
            ("settings_graphics_fog", "Fog", Localisation._("settings_graphics_fog_levels", "Scattering/Two colours"), view.FogColorLevel, view.UpdateFogColor),
            ("settings_graphics_shader_animation", "Animated plants", offOn, view.ShaderAnimationLevel, view.UpdateShaderAnimation),
            ("settings_graphics_frame_rate", "Frame rate", Localisation._("settings_graphics_frame_rates", "30 fps/60 fps"), view.TargetFrameRateLevel, view.UpdateTargetFrameRate),
            ("settings_graphics_detail_meshes", "Detail meshes", offOn, view.DetailedMeshesLevel, view.UpdateDetailedMeshes),
            ("settings_graphics_shader_lod", "Shader detail", levels, view.ShaderLODLevel, view.UpdateShaderLOD),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (key, name, options, field, action) = rows[i];
            // For i = 7, the frame rate, this is x = 450 and y = 160 - 2 * 122 = -84. The step of
            // 122 leaves 14 between rows 108 high. An eleventh row would land on the sixth: the
            // right column is full at i = 9.
            var position = new Vector2(i < 5 ? -450f : 450f, 160f - (i % 5) * 122f);
            var row = Row(view, name + " Row", position, new Vector2(860f, 108f), Localisation._(key, name));
            var slider = OptionSlider(row, name + " Slider", options);
            Bind(field, slider, action);
            // Found by its field rather than its number, so the row may move in the table.
            if (field == view.TargetFrameRateLevel)
                InfoButton(row, FrameRateInfoId, new Vector2(-60f, 0f), view.ShowTargetFrameRateTooltip);
        }
        return view;
    }

    /// <summary>The carousel shows the field; its arrows hand the new index to the action.</summary>
    private static void Bind(ViewField<int> field, CarouselSlider slider, Action<int> action)
    {
        // The action is attached last, so this first copy of the index cannot call it as if the
        // player had chosen.
        slider.Index.Value = field.Value;
        field.Changed += value => slider.Index.Value = value;
        slider.DataChanged = action;
    }

    /// <summary>
    /// The label takes the left 45 percent, less 30 of indent: 387 - 30 = 357 in a row 860 wide.
    /// The rest is free for the control, which the callers anchor to the row's right edge or place
    /// by position.
    /// </summary>
    internal static RectTransform Row(Component parent, string name, Vector2 position, Vector2 size, string label)
    {
        var row = Box(parent, name, position, size);
        Image(row, RowColor, raycast: false);
        var text = RectTransform.Create("Label", row.Transform);
        text.AnchorMin = new Vector2(0f, 0f);
        text.AnchorMax = new Vector2(0.45f, 1f);
        text.OffsetMin = new Vector2(30f, 0f);
        text.OffsetMax = Vector2.Zero;
        Text(text, label.ToUpperInvariant(), 34f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        return row;
    }

    internal static SettingsOptionSlider OptionSlider(RectTransform row, string id, string options)
    {
        // The template is set in the creation callback because the carousel makes its visual part
        // when enabled and makes none while VisualTemplate is null.
        var slider = ViewFactory.Create<SettingsOptionSlider>(row, id, s =>
        {
            var r = s.RectTransform;
            // Anchored to the middle of the right edge: in a row 860 wide it spans 380 to 840 from
            // the left.
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(1f, 0.5f);
            r.AnchoredPosition = new Vector2(-20f, 0f);
            r.SizeDelta = new Vector2(460f, 88f);
            s.VisualTemplate = OptionVisual;
            s.SliderData.Value = options;
        });
        return slider;
    }

    /// <summary>The option carousels' visual part: two arrow buttons either side of the label.</summary>
    public static SceneObject OptionVisual
    {
        get
        {
            // The template is built on first use and kept for the session; a destroyed one is
            // replaced, since CreateHandlerInstance makes no visual from it.
            var state = GameSession.Of<State>();
            if (state.OptionVisual is null || state.OptionVisual.IsDestroyed)
                state.OptionVisual = MakeOptionVisual();
            return state.OptionVisual;
        }
    }

    // A template belongs to no scene: one serves every carousel of the session.
    private sealed class State
    {
        public SceneObject? OptionVisual;
    }

    private static SceneObject MakeOptionVisual()
    {
        var template = SceneObject.CreateTemplate("Option Slider Visual");
        var rect = template.AddComponent<RectTransform>();
        rect.FillParent();
        var handler = template.AddComponent<SettingsOptionSliderHandler>();
        // These replace the handler's own default colours, and every copy of the template takes
        // them over.
        handler.ArrowEnableColor = ArrowOn;
        handler.ArrowDisableColor = ArrowOff;
        handler.ButtonEnableColor = ButtonOn;
        handler.ButtonDisableColor = ButtonOff;
        (handler.LeftButton, handler.LeftArrowImage) = ArrowButton(template, "Left", 0f, "\u25C0");
        (handler.RightButton, handler.RightArrowImage) = ArrowButton(template, "Right", 1f, "\u25B6");
        var label = SceneObject.CreateTemplate("Label");
        label.Transform.SetParent(template.Transform, worldPositionStays: false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.AnchorMin = new Vector2(0f, 0f);
        labelRect.AnchorMax = new Vector2(1f, 1f);
        // The inset of 96 clears the arrow buttons, 88 wide, by 8 on each side; a carousel of 460
        // leaves 268 for the text.
        labelRect.OffsetMin = new Vector2(96f, 0f);
        labelRect.OffsetMax = new Vector2(-96f, 0f);
        handler.SliderText = Text(labelRect, string.Empty, 34f, TextColor, FontStyle.Bold);
        return template;
    }

    private static (Button Button, Image Arrow) ArrowButton(SceneObject template, string name, float x, string glyph)
    {
        var buttonObject = SceneObject.CreateTemplate(name + " Button");
        buttonObject.Transform.SetParent(template.Transform, worldPositionStays: false);
        var rect = buttonObject.AddComponent<RectTransform>();
        // x is anchor and pivot alike, so 0 sets the button flush inside the left edge and 1
        // inside the right.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(x, 0.5f);
        rect.SizeDelta = new Vector2(88f, 88f);
        var background = buttonObject.AddComponent<Image>();
        background.Color = ButtonOn;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var arrowObject = SceneObject.CreateTemplate(name + " Arrow");
        arrowObject.Transform.SetParent(buttonObject.Transform, worldPositionStays: false);
        var arrowRect = arrowObject.AddComponent<RectTransform>();
        arrowRect.AnchorMin = arrowRect.AnchorMax = arrowRect.Pivot = Centre;
        arrowRect.SizeDelta = new Vector2(40f, 40f);
        var arrow = arrowObject.AddComponent<Image>();
        arrow.Sprite = UIArt.Disc;
        arrow.Color = ArrowOn;
        arrow.RaycastTarget = false;
        var glyphObject = SceneObject.CreateTemplate("Glyph");
        glyphObject.Transform.SetParent(arrowObject.Transform, worldPositionStays: false);
        var glyphRect = glyphObject.AddComponent<RectTransform>();
        glyphRect.FillParent();
        Text(glyphRect, glyph, 24f, Color.FromBytes(20, 24, 34), FontStyle.Bold);
        // No click listener is added here, as the template serves all carousels; each copy is
        // connected to its own one in CreateHandlerInstance.
        return (button, arrow);
    }

    private static SettingsPresetSlider PresetSlider(RectTransform row, Vector2 position)
    {
        var slider = View<SettingsPresetSlider>(row, PresetSliderId, position, new Vector2(700f, 96f));
        slider.ButtonEnableColor = ButtonOn;
        slider.ButtonDisableColor = ButtonOff;
        // At -300 and 100 wide the button runs from -350 to -250, flush with the carousel's left
        // edge; the label, 480 wide, starts at -240.
        slider.LeftButton = Button(slider, PresetLeftButtonId, new Vector2(-300f, 0f), new Vector2(100f, 96f), out var left, 40f);
        slider.RightButton = Button(slider, PresetRightButtonId, new Vector2(300f, 0f), new Vector2(100f, 96f), out var right, 40f);
        slider.LeftButton.ImageColor.Value = slider.RightButton.ImageColor.Value = ButtonOn;
        slider.LeftArrow = Arrow(left, "\u25C0");
        slider.RightArrow = Arrow(right, "\u25B6");
        // These controls belong to this one carousel, so they are connected here and not on a copy
        // as in the option carousels.
        slider.LeftButton.Click.AddListener(slider.DecreaseIndex);
        slider.RightButton.Click.AddListener(slider.IncreaseIndex);
        slider.SliderLabel = Label(slider, "Slider Label", Vector2.Zero, new Vector2(480f, 96f), 44f, Accent, FontStyle.Bold);
        return slider;
    }

    /// <summary>
    /// Defines what the two states look like; SettingsPresetSlider.UpdateButtonState chooses
    /// between them by whether that end is disabled.
    /// </summary>
    private static Ostrelan.Platform.Views.View Arrow(Label label, string glyph)
    {
        label.Text.Value = glyph;
        label.DefineState(Ostrelan.Platform.Views.View.DefaultState, () => label.FontColor.Value = ArrowOn);
        label.DefineState(CarouselSlider.DisabledState, () => label.FontColor.Value = ArrowOff);
        return label;
    }

    /// <summary>
    /// Sits at the end of the label area: in a row 860 wide the anchor is at 387, and -60 puts the
    /// button at about 298 to 362, before the carousel that starts at 380.
    /// </summary>
    private static void InfoButton(RectTransform row, string id, Vector2 position, Action action)
    {
        var info = RectTransform.Create(id, row.Transform);
        info.AnchorMin = info.AnchorMax = info.Pivot = new Vector2(0.45f, 0.5f);
        info.AnchoredPosition = position;
        info.SizeDelta = new Vector2(64f, 64f);
        var disc = Image(info, ButtonOn, UIArt.Disc);
        var button = info.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick.AddListener(action);
        Text(Fill(info.SceneObject.GetComponent<RectTransform>()!, "Glyph"), "i", 40f, TextColor, FontStyle.Bold);
    }

    // ---- Preferences ----

    private static PreferencesView PreferencesPage(ViewSwitcher pages)
    {
        var view = FillView<PreferencesView>(pages, TabNames[2]);
        // Each method stores the value of the field named beside it, so the two must match.
        var switches = new (string Key, string Name, ViewField<bool> Field, Action Toggled)[]
        {
            ("settings_preferences_music", "Music", view.MusicOption, view.MusicToggled),
            ("settings_preferences_sound", "Sound", view.SoundFXOption, view.SoundFXToggled),
            ("settings_preferences_auto_shoot", "Auto-shoot", view.AutoShootOption, view.AutoShootToggled),
            ("settings_preferences_fps", "FPS counter", view.FPSOption, view.FPSToggled),
            ("settings_preferences_ping", "Ping counter", view.PingOption, view.PingToggled),
        };
        for (int i = 0; i < switches.Length; i++)
        {
            var (key, name, field, toggled) = switches[i];
            // Rows run from y = 280 down to -240 in steps of 130, which leaves 18 between rows 112
            // high.
            var row = Row(view, name + " Row", new Vector2(-450f, 280f - i * 130f), new Vector2(860f, 112f), Localisation._(key, name));
            Switch(row, name + " Switch", field, toggled);
        }

        var downloads = Row(view, "Download Row", new Vector2(450f, 280f), new Vector2(860f, 112f),
            Localisation._("settings_preferences_download", "Downloads"));
        // The order of the names is the stored value: 0 for Wi-Fi and data, 1 for Wi-Fi only. A
        // translation that swaps them would turn the choice round.
        var downloadSlider = OptionSlider(downloads, "Download Slider",
            Localisation._("settings_preferences_download_options", "Wi-Fi and data/Wi-Fi only"));
        downloadSlider.Index.Value = view.DownloadOption.Value;
        view.DownloadOption.Changed += value => downloadSlider.Index.Value = value;
        downloadSlider.DataChanged = view.DownloadOptionChanged;
        InfoButton(downloads, DownloadInfoId, new Vector2(-60f, 0f), view.DownloadOptionInfoChanged);

        var privacy = Button(view, PrivacyButtonId, new Vector2(450f, 150f), new Vector2(860f, 112f), out var privacyLabel, 36f);
        privacy.ImageColor.Value = ButtonOn;
        privacyLabel.Text.Value = Localisation._("settings_preferences_privacy", "Data privacy").ToUpperInvariant();
        privacy.Click.AddListener(view.OpenPrivacyUrl);

        var version = Row(view, "Version Row", new Vector2(450f, 20f), new Vector2(860f, 112f),
            Localisation._("settings_preferences_version_label", "Version"));
        var versionLabel = Label(version, "Version", new Vector2(200f, 0f), new Vector2(400f, 100f), 36f, MutedText, FontStyle.Bold);
        // No first copy is needed: the text starts empty and UpdateUI writes it once the tree is
        // initialised, after this handler is in place.
        view.VersionText.Changed += text => versionLabel.Text.Value = text;
        return view;
    }

    internal static void Switch(RectTransform row, string id, ViewField<bool> field, Action toggled)
    {
        var rect = RectTransform.Create(id, row.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = new Vector2(-20f, 0f);
        rect.SizeDelta = new Vector2(220f, 84f);
        var background = Image(rect, SwitchOn);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var text = Text(Fill(rect.SceneObject.GetComponent<RectTransform>()!, "Label"), string.Empty, 36f, Color.White, FontStyle.Bold);
        // Used for the first paint and as the Changed handler, so a value loaded by UpdateUI shows
        // in the same way as a tap.
        void Show(bool on)
        {
            background.Color = on ? SwitchOn : SwitchOff;
            text.Content = on ? Localisation._("settings_on", "On").ToUpperInvariant() : Localisation._("settings_off", "Off").ToUpperInvariant();
        }
        Show(field.Value);
        field.Changed += Show;
        button.OnClick.AddListener(() =>
        {
            // The field flips first, which repaints the switch; the handler then reads the new
            // value from it. The other way round it would store the old one.
            field.Value = !field.Value;
            toggled();
        });
    }
}
