using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The combat HUD's touch controls: the movement half on the left with its joystick, the look half on the
/// right, and over them the dynamic buttons (the stance button) that fade while the soldier runs.
/// </summary>
public static class TouchControls
{
    public const float JoystickSize = 180f;
    public const float StanceButtonSize = 110f;

    public static MovementControls Create(Transform canvas)
    {
        var root = RectTransform.Create("Touch Controls", canvas);
        Stretch(root, Vector2.Zero, Vector2.One);
        // Wired up before it wakes, so the joystick's size is known when it is enabled.
        root.SceneObject.SetActive(false);

        var aim = RectTransform.Create("Aim Panel", root.Transform);
        Stretch(aim, new Vector2(0.5f, 0f), Vector2.One);
        aim.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        aim.SceneObject.AddComponent<AimPanel>();

        var move = RectTransform.Create("Move Panel", root.Transform);
        Stretch(move, Vector2.Zero, new Vector2(0.5f, 1f));
        move.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);

        var joystick = RectTransform.Create("Joystick", root.Transform);
        joystick.Pivot = new Vector2(0.5f, 0.5f);
        joystick.SizeDelta = new Vector2(JoystickSize, JoystickSize);
        var ring = joystick.SceneObject.AddComponent<Image>();
        ring.Color = new Color(1f, 1f, 1f, 0.18f);
        ring.RaycastTarget = false;

        var handle = RectTransform.Create("Handle", joystick.Transform);
        handle.AnchorMin = handle.AnchorMax = handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(JoystickSize * 0.4f, JoystickSize * 0.4f);
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Color = new Color(1f, 1f, 1f, 0.55f);
        knob.RaycastTarget = false;

        var dynamicButtons = RectTransform.Create("Dynamic Buttons", root.Transform);
        Stretch(dynamicButtons, Vector2.Zero, Vector2.One);
        var group = dynamicButtons.SceneObject.AddComponent<CanvasGroup>();
        CreateStanceButton(dynamicButtons.Transform);

        ControlElement.Add(joystick.SceneObject, ControlKeys.Joystick);
        var controls = root.SceneObject.AddComponent<MovementControls>();
        controls.Joystick = joystick;
        controls.Handle = handle;
        controls.DynamicButtons = group;
        move.SceneObject.AddComponent<MovePanel>();
        root.SceneObject.SetActive(true);
        return controls;
    }

    private static StancePanel CreateStanceButton(Transform parent)
    {
        var button = RectTransform.Create("Stance Button", parent);
        button.Pivot = new Vector2(0.5f, 0.5f);
        button.SizeDelta = new Vector2(StanceButtonSize, StanceButtonSize);
        button.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.35f);
        button.SceneObject.AddComponent<ButtonAnimator>().PressedColor = new Color(1f, 1f, 1f, 0.6f);

        var label = RectTransform.Create("Label", button.Transform);
        Stretch(label, Vector2.Zero, Vector2.One);
        var text = label.SceneObject.AddComponent<Text>();
        text.Content = "STANCE";
        text.FontSize = 20f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        ControlElement.Add(button.SceneObject, ControlKeys.StanceButton);
        return button.SceneObject.AddComponent<StancePanel>();
    }

    private static void Stretch(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
