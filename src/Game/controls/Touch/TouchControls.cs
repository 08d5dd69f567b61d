using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The combat HUD's touch controls: the movement and look halves with the scope and stance tap areas
/// sharing them, the joystick, and over them the buttons (fire, scope, stance) that fade while the soldier
/// runs and hide when it dies; everything is placed by the stored preset and follows layout changes.
/// </summary>
public static class TouchControls
{
    public const float JoystickSize = 180f;
    public const float FireButtonSize = 140f;
    public const float ScopeButtonSize = 100f;
    public const float StanceButtonSize = 110f;
    public const float AbilityButtonSize = 110f;
    public const float PannerSize = 120f;

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color ButtonIdle = new(1f, 1f, 1f, 0.35f);
    private static readonly Color ButtonPressed = new(1f, 1f, 1f, 0.6f);

    // Drawn large, so the round pictures are made at about their on-screen size to keep the edge sharp.
    private const int PictureSize = 128;
    private sealed class State : GameSession.IOutlivesRestart
    {
        public Sprite? Disc;
        public Sprite? Ring;
    }

    private static State S => GameSession.Of<State>();

    private static Sprite Disc => S.Disc ??= RoundSprites.Disc(PictureSize, "touch disc");

    // A bright rim around a faint inside, so the joystick base reads as a ring over any background.
    private static Sprite Ring => S.Ring ??= RoundSprites.Ring(PictureSize, thickness: 6f, fill: 0.4f, name: "joystick ring");

    public static MovementControls Create(Transform canvas)
    {
        var root = RectTransform.Create("Touch Controls", canvas);
        Stretch(root, Vector2.Zero, Vector2.One);
        // Wired up before it wakes, so sizes and keys are known when the components are enabled.
        root.SceneObject.SetActive(false);

        var aim = Area<ControlLookPanel>("Aim Panel", root.Transform, null);
        aim.SceneObject.AddComponent<Image>().Color = Clear;
        aim.SceneObject.AddComponent<AimPanel>();

        var move = Area<ControlMovePanel>("Move Panel", root.Transform, "DRAG TO MOVE");
        move.SceneObject.AddComponent<Image>().Color = Clear;

        // These only hint; the taps themselves reach the movement and look areas under them.
        Area<ControlScopePanel>("Scope Panel", root.Transform, "TAP TO SCOPE");
        Area<ControlStancePanel>("Stance Panel", root.Transform, "TAP FOR STANCE");

        CreatePanner(root.Transform);

        var joystick = RectTransform.Create("Joystick", root.Transform);
        joystick.Pivot = new Vector2(0.5f, 0.5f);
        joystick.SizeDelta = new Vector2(JoystickSize, JoystickSize);
        var ring = joystick.SceneObject.AddComponent<Image>();
        ring.Sprite = Ring;
        ring.Color = new Color(1f, 1f, 1f, 0.18f);
        ring.RaycastTarget = false;

        var handle = RectTransform.Create("Handle", joystick.Transform);
        handle.AnchorMin = handle.AnchorMax = handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(JoystickSize * 0.4f, JoystickSize * 0.4f);
        var pictures = handle.SceneObject.AddComponent<JoystickImageSelector>();
        pictures.WalkingImage = KnobPicture("Walking", handle.Transform, new Color(1f, 1f, 1f, 0.55f));
        pictures.RunningImage = KnobPicture("Running", handle.Transform, new Color(1f, 0.85f, 0.35f, 0.8f));
        pictures.Running = false;

        var dynamicButtons = RectTransform.Create("Dynamic Buttons", root.Transform);
        Stretch(dynamicButtons, Vector2.Zero, Vector2.One);
        var group = dynamicButtons.SceneObject.AddComponent<CanvasGroup>();
        var fire = CreateFireButton(dynamicButtons.Transform, ControlKeys.Shoot);
        // The second fire button shows only once a custom layout enables it.
        var secondFire = CreateFireButton(dynamicButtons.Transform, ControlKeys.Shoot2);
        var scope = Button(ControlKeys.Zoom, dynamicButtons.Transform, ScopeButtonSize, "SCOPE");
        Animate(scope);
        scope.SceneObject.AddComponent<ScopeArea>();
        var stance = CreateStanceButton(dynamicButtons.Transform);
        // Placed by the layout's ability key; the HUD gives it its picture and looks, and shows it only with an ability.
        var ability = Button(ControlKeys.Ability, dynamicButtons.Transform, AbilityButtonSize, string.Empty);
        dynamicButtons.SceneObject.AddComponent<ControlsButtons>().Buttons.AddRange([fire.SceneObject, secondFire.SceneObject, scope.SceneObject, stance.SceneObject, ability.SceneObject]);

        ControlElement.Add(joystick.SceneObject, ControlKeys.Joystick);
        root.SceneObject.AddComponent<FixDragThreshold>();
        // The layout screen switches these on while it is open.
        ControlElementJoystick.Add(joystick.SceneObject);
        foreach (var control in new[] { joystick.SceneObject, fire.SceneObject, secondFire.SceneObject, scope.SceneObject, stance.SceneObject, ability.SceneObject })
            ControlElementMover.Add(control);
        ControlsScreen.Create(canvas, root.Transform);
        var controls = root.SceneObject.AddComponent<MovementControls>();
        controls.Joystick = joystick;
        controls.Handle = handle;
        controls.DynamicButtons = group;
        controls.AbilityButton = ability;
        move.SceneObject.AddComponent<MovePanel>();
        AddTaps(move, ScopeStancePanel.MovePanelName, scope, stance);
        AddTaps(aim, ScopeStancePanel.AimPanelName, scope, stance);
        root.SceneObject.SetActive(true);
        return controls;
    }

    // Over the look half, where the layout's panning key puts it; a drag on it swings the camera round the soldier.
    private static void CreatePanner(Transform parent)
    {
        var panner = Button(ControlKeys.Panner, parent, PannerSize, "PAN");
        panner.SceneObject.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.15f);
        panner.SceneObject.AddComponent<PanningArea>();
        panner.SceneObject.AddComponent<TogglePanningArea>();
    }

    private static Image KnobPicture(string name, Transform handle, Color color)
    {
        var rect = RectTransform.Create(name, handle);
        Stretch(rect, Vector2.Zero, Vector2.One);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Disc;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void AddTaps(RectTransform area, string name, RectTransform scope, StancePanel stance)
    {
        var taps = area.SceneObject.AddComponent<ScopeStancePanel>();
        taps.PanelName = name;
        taps.ScopeButton = scope.SceneObject.GetComponent<ControlElement>();
        taps.StanceButton = stance.SceneObject.GetComponent<ControlElement>();
    }

    private static TriggerReloadArea CreateFireButton(Transform parent, string key)
    {
        var button = Button(key, parent, FireButtonSize, "FIRE");
        button.SceneObject.AddComponent<CanvasGroup>();
        Animate(button);
        return button.SceneObject.AddComponent<TriggerReloadArea>();
    }

    private static StancePanel CreateStanceButton(Transform parent)
    {
        var button = Button(ControlKeys.StanceButton, parent, StanceButtonSize, "STANCE");
        Animate(button);
        return button.SceneObject.AddComponent<StancePanel>();
    }

    // A thumb button laid out by its element key, centred on its anchor.
    private static RectTransform Button(string key, Transform parent, float size, string label)
    {
        var button = RectTransform.Create(key, parent);
        button.Pivot = new Vector2(0.5f, 0.5f);
        button.SizeDelta = new Vector2(size, size);
        var face = button.SceneObject.AddComponent<Image>();
        face.Sprite = Disc;
        face.Color = ButtonIdle;
        var text = Caption(button.Transform, label, 20f);
        Stretch(text.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One);
        ControlElement.Add(button.SceneObject, key);
        return button;
    }

    // The animator paints its idle colour when enabled: the button's own, so its label stays readable.
    private static void Animate(RectTransform button)
    {
        var animator = button.SceneObject.AddComponent<ButtonAnimator>();
        animator.IdleColor = ButtonIdle;
        animator.PressedColor = ButtonPressed;
    }

    // A half-screen area that places itself by the layout, with its hint (an icon over a caption) when it has one.
    private static RectTransform Area<T>(string name, Transform parent, string? hint) where T : ControlArea, new()
    {
        var rect = RectTransform.Create(name, parent);
        var area = rect.SceneObject.AddComponent<T>();
        if (hint is null)
            return rect;

        var anchor = new Vector2(0.5f, area is ControlMovePanel ? 0.22f : 0.62f);
        var icon = RectTransform.Create("Hint Icon", rect.Transform);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = anchor;
        icon.SizeDelta = new Vector2(64f, 64f);
        area.Icon = icon.SceneObject.AddComponent<Image>();
        area.Icon.Color = new Color(1f, 1f, 1f, 0.12f);
        area.Icon.RaycastTarget = false;
        area.Text = Caption(rect.Transform, hint, 18f);
        var caption = area.Text.GetComponent<RectTransform>()!;
        caption.AnchorMin = caption.AnchorMax = anchor;
        caption.Pivot = new Vector2(0.5f, 1f);
        caption.AnchoredPosition = new Vector2(0f, -40f);
        caption.SizeDelta = new Vector2(260f, 30f);
        return rect;
    }

    private static Text Caption(Transform parent, string content, float size)
    {
        var rect = RectTransform.Create("Label", parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 1f, 1f, 0.8f);
        text.RaycastTarget = false;
        return text;
    }

    private static void Stretch(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
