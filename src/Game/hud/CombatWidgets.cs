/*
 * Assembles the combat part of the match HUD in two passes over one canvas. The static
 * CreateUnderControls makes the sprites, blood, floating bars, damage numbers and hit arrow, and
 * returns the instance that holds them. CreateOverControls is then called on that instance and
 * adds the remaining panels from the same sprites, which lets the touch controls be created
 * between the two calls. The methods here only build objects, hand each component its parts and
 * set starting values; changing them during play is left to the components. Layer, Corner and
 * Place do most of the positioning.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The match canvas's widgets of life, weapon and damage: the floating bars and numbers, the hit arrow and blood
/// under the controls; the life bar with the heart, the weapon panel, the stance icon and the kill banner over them.
/// Its sprites are drawn once for the canvas.
/// </summary>
public sealed class CombatWidgets
{
    private static readonly Color Light = new(0.96f, 0.94f, 0.88f);
    private static readonly Color Panel = new(0.05f, 0.07f, 0.1f, 0.55f);

    /// <summary>Canvas units from the bottom edge to the weapon panel: above the stance button and the left-handed joystick.</summary>
    public const float GunInfoBottom = 220f;

    public required HudSprites Sprites { get; init; }
    public required MiniHealthBarIndicators FloatingBars { get; init; }
    public required DamageIndicatorView DamageNumbers { get; init; }
    public required HitIndicator HitArrow { get; init; }
    public required BloodOnScreen Blood { get; init; }
    /// <summary>
    /// This and the properties below stay null until CreateOverControls has run, unlike the
    /// required ones above, which the factory sets at construction.
    /// </summary>
    public PlayerHealthBar? LifeBar { get; private set; }
    public HeartBeat? Heart { get; private set; }
    public UIGunInfo? GunInfo { get; private set; }
    public UIStanceInfo? StanceInfo { get; private set; }
    public KillConfirm? KillConfirm { get; private set; }
    public PlayerMessageIndicator? MessageIndicator { get; private set; }

    /// <summary>The widgets that only show, drawn under the touch controls so that they never catch a touch.</summary>
    public static CombatWidgets CreateUnderControls(RectTransform canvas)
    {
        var sprites = new HudSprites();

        // A fixed 900 by 900 square around the canvas centre, so it does not stretch with the
        // canvas. It is created before the bars, numbers and arrow, which are meant to lie over
        // it.
        var bloodRect = RectTransform.Create("Blood On Screen", canvas.Transform);
        bloodRect.AnchorMin = bloodRect.AnchorMax = bloodRect.Pivot = new Vector2(0.5f, 0.5f);
        bloodRect.SizeDelta = new Vector2(900f, 900f);
        var bloodImage = bloodRect.SceneObject.AddComponent<Image>();
        bloodImage.Sprite = sprites.Blood;
        bloodImage.Color = new Color(0.55f, 0f, 0f, 0.45f);
        bloodImage.RaycastTarget = false;
        var blood = bloodRect.SceneObject.AddComponent<BloodOnScreen>();
        blood.SetImage(bloodImage);

        var barsRect = Layer("Mini Health Bars", canvas);
        var bars = barsRect.SceneObject.AddComponent<MiniHealthBarIndicators>();
        // Only stored here and run later, once per bar wanted. The lambda captures the local
        // sprites, so the bars share this one set, and each bar gets its overhead status attached
        // before it is handed out.
        bars.HealthBarTemplate = parent =>
        {
            HealthBar bar = HealthBar.Create(parent, sprites);
            OverheadStatus.Attach(bar, sprites);
            return bar;
        };
        barsRect.SceneObject.AddComponent<OverheadStatusController>().Bars = bars;

        var numbersRect = Layer("Damage Indicators", canvas);
        var numbers = numbersRect.SceneObject.AddComponent<DamageIndicatorView>();
        // DamageIndicatorView makes no number while this is unset: its Show returns null when the
        // pool has nothing free and there is no template.
        numbers.DamageIndicatorTemplate = CreateNumber;

        // The arrow hangs 170 units above a small parent at the screen's centre, and HitIndicator
        // sits on that parent. Turning the parent therefore carries the arrow round a circle of
        // radius 170, with its picture turning along with it.
        var pivot = RectTransform.Create("Hit Indicator", canvas.Transform);
        pivot.AnchorMin = pivot.AnchorMax = pivot.Pivot = new Vector2(0.5f, 0.5f);
        pivot.SizeDelta = new Vector2(10f, 10f);
        var arrowRect = RectTransform.Create("Arrow", pivot.Transform);
        arrowRect.AnchorMin = arrowRect.AnchorMax = arrowRect.Pivot = new Vector2(0.5f, 0.5f);
        arrowRect.AnchoredPosition = new Vector2(0f, 170f);
        arrowRect.SizeDelta = new Vector2(46f, 46f);
        var arrowImage = arrowRect.SceneObject.AddComponent<Image>();
        arrowImage.Sprite = sprites.Arrow;
        arrowImage.RaycastTarget = false;
        var arrow = pivot.SceneObject.AddComponent<HitIndicator>();
        arrow.Image = arrowImage;
        arrow.SetActive(false);

        return new CombatWidgets { Sprites = sprites, FloatingBars = bars, DamageNumbers = numbers, HitArrow = arrow, Blood = blood };
    }

    /// <summary>The panels a player reads and taps, over the touch controls: life and heart at the top left, the weapon at the top right.</summary>
    public void CreateOverControls(RectTransform canvas)
    {
        CreateLifeBar(canvas);
        CreateGunInfo(canvas);
        CreateStanceInfo(canvas);
        // The global:: prefix names the KillConfirm class, as distinct from the property of the
        // same name being assigned.
        KillConfirm = global::KillConfirm.Create(canvas);
        CreateMessageIndicator(canvas);
    }

    // The watched soldier's own radio, right of the life bar.
    private void CreateMessageIndicator(RectTransform canvas)
    {
        // The life bar spans 24 to 324 units from the left, so 332 leaves a gap of 8. Both are
        // centred 42 units below the top edge: 26 + 16 here, 20 + 22 there. Moving or resizing the
        // life bar means changing these numbers too.
        var root = Corner("Player Message Indicator", canvas, new Vector2(0f, 1f), new Vector2(332f, -26f), new Vector2(32f, 32f));
        var indicator = root.SceneObject.AddComponent<PlayerMessageIndicator>();
        var wrapper = RectTransform.Create("Wrapper", root.Transform);
        wrapper.FillParent();
        var radio = wrapper.SceneObject.AddComponent<Image>();
        radio.Sprite = Sprites.Radio;
        radio.Color = new Color(0.45f, 0.8f, 1f);
        radio.RaycastTarget = false;
        var waves = Place("Waves", wrapper, new Vector2(0.5f, 0.5f), new Vector2(22f, 5f), new Vector2(26f, 26f));
        var wavesImage = waves.SceneObject.AddComponent<Image>();
        wavesImage.Sprite = Sprites.Waves;
        wavesImage.Color = radio.Color;
        wavesImage.RaycastTarget = false;
        indicator.Wrapper = wrapper.SceneObject;
        indicator.Waves = wavesImage;
        // Only the wrapper is switched off. The indicator component sits on the root, which stays
        // active, so it can still run and show the wrapper when needed.
        wrapper.SceneObject.SetActive(false);
        MessageIndicator = indicator;
    }

    /// <summary>
    /// The children are placed from the left edge of a 300 unit panel: the heart covers 11 to 37,
    /// the slider 60 to 240 and the label 244 to 300, ending exactly at the panel's edge. Widening
    /// one of them needs the others shifted.
    /// </summary>
    private void CreateLifeBar(RectTransform canvas)
    {
        var root = Corner("Player Health Bar", canvas, new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(300f, 44f));
        var back = root.SceneObject.AddComponent<Image>();
        back.Color = Panel;
        back.RaycastTarget = false;
        var nested = root.SceneObject.AddComponent<Canvas>();
        var bar = root.SceneObject.AddComponent<PlayerHealthBar>();
        bar.Canvas = nested;

        var heartRect = Place("Heart", root, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(26f, 26f));
        var heart = heartRect.SceneObject.AddComponent<Image>();
        heart.Sprite = Sprites.Heart;
        heart.Color = new Color(0.9f, 0.15f, 0.15f);
        heart.RaycastTarget = false;
        Heart = heartRect.SceneObject.AddComponent<HeartBeat>();

        var sliderRect = Place("Life Slider", root, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(180f, 14f));
        var sliderBack = sliderRect.SceneObject.AddComponent<Image>();
        sliderBack.Sprite = Sprites.Bar;
        sliderBack.Color = new Color(0f, 0f, 0f, 0.6f);
        sliderBack.RaycastTarget = false;
        var fill = RectTransform.Create("Fill", sliderRect.Transform);
        fill.FillParent();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = Sprites.Bar;
        fillImage.Color = new Color(0.35f, 0.85f, 0.35f);
        fillImage.RaycastTarget = false;
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        // The slider serves purely as a gauge, so it takes no input. It starts full, and later
        // changes are meant to go through the AnimatedSlider that the bar receives, timed by the
        // same constant as the floating bars' flash.
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.Value = 1f;
        var animated = sliderRect.SceneObject.AddComponent<AnimatedSlider>();
        animated.Slider = slider;
        animated.AnimateTime = HealthBar.FLASH_TIME;
        bar.Slider = animated;

        var label = Place("Life", root, new Vector2(0f, 0.5f), new Vector2(272f, 0f), new Vector2(56f, 40f));
        bar.Label = label.SceneObject.AddComponent<Text>();
        bar.Label.FontSize = 26f;
        bar.Label.FontStyle = FontStyle.Bold;
        bar.Label.Alignment = TextAnchor.MiddleCenter;
        bar.Label.Color = Light;
        bar.Label.RaycastTarget = false;
        LifeBar = bar;
    }

    /// <summary>
    /// The whole panel acts as a reload button, and UIGunInfo receives the separate texts, icon and
    /// groups it needs to fill or hide. Across the 300 units the icon covers 12 to 52, the name 57
    /// to 167, the separator 169 to 171 and the magazine 170 to 290.
    /// </summary>
    private void CreateGunInfo(RectTransform canvas)
    {
        // At the right above the stance button: the top right corner is the minimap's.
        var root = Corner("Gun Info", canvas, new Vector2(1f, 0f), new Vector2(-24f, GunInfoBottom), new Vector2(300f, 64f));
        var back = root.SceneObject.AddComponent<Image>();
        back.Color = Panel;
        var info = root.SceneObject.AddComponent<UIGunInfo>();
        info.Sprites = Sprites;
        var button = root.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(info.Reload);

        var name = Place("Gun Name", root, new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(110f, 26f));
        info.GunNameGroup = name.SceneObject;
        info.GunModelText = name.SceneObject.AddComponent<Text>();
        info.GunModelText.FontSize = 18f;
        info.GunModelText.Alignment = TextAnchor.MiddleLeft;
        info.GunModelText.Color = Light;
        // A name wider than its 110 unit box runs on to the right in one line instead of wrapping.
        info.GunModelText.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var icon = Place("Gun Mode Icon", root, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(40f, 40f));
        info.GunModeIcon = icon.SceneObject.AddComponent<Image>();
        info.GunModeIcon.Color = Light;
        info.GunModeIcon.Sprite = Sprites.Role(Role.Rifle);

        var magazine = Place("Magazine", root, new Vector2(1f, 0.5f), new Vector2(-70f, -4f), new Vector2(120f, 56f));
        info.MagazineGroup = magazine.SceneObject;
        // Bullets are aligned right and the magazine size left, so the two numbers meet at one
        // point: inside the 120 unit group the first box ends at 68 and the second begins at 67.
        // The count can gain or lose digits without moving that seam.
        var bullets = Place("Bullets", magazine, new Vector2(0.5f, 0.5f), new Vector2(-22f, 0f), new Vector2(60f, 50f));
        info.BulletsText = bullets.SceneObject.AddComponent<Text>();
        info.BulletsText.FontSize = 36f;
        info.BulletsText.FontStyle = FontStyle.Bold;
        info.BulletsText.Alignment = TextAnchor.MiddleRight;
        info.BulletsText.Color = Light;
        var size = Place("Magazine Size", magazine, new Vector2(0.5f, 0.5f), new Vector2(32f, -6f), new Vector2(50f, 36f));
        info.MagazineSizeText = size.SceneObject.AddComponent<Text>();
        info.MagazineSizeText.FontSize = 22f;
        info.MagazineSizeText.Alignment = TextAnchor.MiddleLeft;
        info.MagazineSizeText.Color = Light;

        var separator = Place("Separator", root, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(2f, 44f));
        info.Separator = separator.SceneObject;
        separator.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);

        // The notice covers 10 to 290 of the panel, the same space as the name, separator and
        // magazine, so it is readable only while those are hidden. It starts inactive.
        var reloading = Place("Reloading", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 50f));
        info.ReloadingText = reloading.SceneObject;
        var reloadingText = reloading.SceneObject.AddComponent<Text>();
        reloadingText.Content = UIGunInfo.ReloadingNotice;
        reloadingText.FontSize = 26f;
        reloadingText.FontStyle = FontStyle.Bold;
        reloadingText.Alignment = TextAnchor.MiddleCenter;
        reloadingText.Color = new Color(1f, 0.85f, 0.3f);
        reloading.SceneObject.AddComponent<UIThrobEffect>();
        reloading.SceneObject.SetActive(false);

        // Leaves the background as the one graphic that catches touches, so a tap anywhere on the
        // panel reaches the button. This must come after the last child is built, and must include
        // inactive objects because the reloading notice is already switched off by now.
        foreach (Graphic graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = ReferenceEquals(graphic, back);
        info.Hide();
        GunInfo = info;
    }

    private void CreateStanceInfo(RectTransform canvas)
    {
        // The weapon panel is 64 high and this starts 76 above the panel's bottom, which leaves a
        // gap of 12. Deriving it from GunInfoBottom keeps the two together when that constant
        // changes.
        var root = Corner("Stance Info", canvas, new Vector2(1f, 0f), new Vector2(-24f, GunInfoBottom + 76f), new Vector2(56f, 56f));
        var stance = root.SceneObject.AddComponent<UIStanceInfo>();
        var wrapper = RectTransform.Create("Wrapper", root.Transform);
        wrapper.FillParent();
        stance.Wrapper = wrapper.SceneObject;
        // Builds one stance picture filling the shared wrapper. The three lie on top of each
        // other, so each starts disabled and only one should be enabled at a time.
        Image Icon(Stance s)
        {
            var rect = RectTransform.Create(s + " Image", wrapper.Transform);
            rect.FillParent();
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = Sprites.Stance(s);
            image.Color = Light;
            image.RaycastTarget = false;
            image.Enabled = false;
            return image;
        }
        stance.StandImage = Icon(Stance.Stand);
        stance.CrouchImage = Icon(Stance.Crouch);
        stance.ProneImage = Icon(Stance.Prone);
        StanceInfo = stance;
    }

    /// <summary>
    /// Sets no content or colour, since DamageIndicator.Activate writes both on each use. The
    /// DamageIndicator is added last because its Awake looks up the Text on the same object.
    /// </summary>
    private static DamageIndicator CreateNumber(Transform parent)
    {
        var rect = RectTransform.Create("Damage Indicator", parent);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(120f, 40f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 30f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return rect.SceneObject.AddComponent<DamageIndicator>();
    }

    private static RectTransform Layer(string name, RectTransform canvas)
    {
        var rect = RectTransform.Create(name, canvas.Transform);
        rect.FillParent();
        return rect;
    }

    /// <summary>
    /// Anchor and pivot are both the given corner, so the offset runs from the canvas's corner to
    /// the same corner of the widget. Inward is negative x at the right and negative y at the top:
    /// (-24, 220) at (1, 0) means 24 in from the right and 220 up.
    /// </summary>
    private static RectTransform Corner(string name, RectTransform canvas, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var rect = RectTransform.Create(name, canvas.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The pivot is the centre, so the offset leads from the anchor point to the middle of the
    /// child, not to its edge. An offset of 150 with a width of 180 from a left anchor covers 60 to
    /// 240.
    /// </summary>
    private static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }
}
