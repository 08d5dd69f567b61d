using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// Watches the joystick on the layout screen for a drag across the middle, which swaps the halves, and
/// mirrors it when the halves are swapped with the joystick. Enabled by the screen while it is open.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed partial class ControlElementJoystick : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The joystick's x as a fraction of the screen width when the finger went down.</summary>
    public float StartPositionX;

    public ControlElement? Control { get; private set; }

    public static ControlElementJoystick Add(SceneObject joystick)
    {
        var watcher = joystick.AddComponent<ControlElementJoystick>();
        watcher.Enabled = false;
        return watcher;
    }

    protected override void Awake() => Control = GetComponent<ControlElement>();

    protected override void OnEnable() => ControlsScreen.OnSwapControls += OnSwapControls;

    protected override void OnDisable() => ControlsScreen.OnSwapControls -= OnSwapControls;

    private float ScreenX => RectTransform.Of(SceneObject).Position.X / Screen.Width;

    public void OnPointerDown(PointerEventData eventData) => StartPositionX = ScreenX;

    // Only makes the joystick a drag target.
    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        float x = ScreenX;
        if ((StartPositionX < 0.5f && x > 0.5f) || (x < 0.5f && StartPositionX > 0.5f))
            RaiseChangeJoystickSide();
    }

    public void OnSwapControls()
    {
        if (Control is null)
            return;
        // A place is read from both keys once one is stored.
        if (!Settings.HasKey(ControlKeys.YKey(Control.Key)))
            Settings.SetFloat(ControlKeys.YKey(Control.Key), RectTransform.Of(SceneObject).Position.Y / Screen.Height);
        Settings.SetFloat(ControlKeys.XKey(Control.Key), 1f - ScreenX);
        RaiseForcedChangeControl(Control);
    }

    private sealed class State
    {
        public Action? OnChangeJoystickSide;
        public Action<IControlElement>? OnForcedChangeControl;
    }

    private static State S => GameSession.Of<State>();

    public static event Action? OnChangeJoystickSide
    {
        add => S.OnChangeJoystickSide += value;
        remove => S.OnChangeJoystickSide -= value;
    }

    /// <summary>The joystick's stored place was mirrored for it.</summary>
    public static event Action<IControlElement>? OnForcedChangeControl
    {
        add => S.OnForcedChangeControl += value;
        remove => S.OnForcedChangeControl -= value;
    }

    public static void RaiseChangeJoystickSide() => S.OnChangeJoystickSide?.Invoke();

    public static void RaiseForcedChangeControl(IControlElement control) => S.OnForcedChangeControl?.Invoke(control);
}
