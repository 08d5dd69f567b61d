using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// Makes a HUD control selectable and, in the custom preset, draggable on the layout screen. The screen
/// enables it only while it is open, so the controls are not moved in play.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed partial class ControlElementMover : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler
{
    public bool Draggable;

    public ControlElement? Control { get; private set; }

    /// <summary>Adds a disabled mover to the control (which carries a <see cref="ControlElement"/>).</summary>
    public static ControlElementMover Add(SceneObject control)
    {
        var mover = control.AddComponent<ControlElementMover>();
        mover.Enabled = false;
        return mover;
    }

    protected override void Awake() => Control = GetComponent<ControlElement>();

    private bool _raycastBefore;

    protected override void OnEnable()
    {
        // Some controls (the joystick's ring) take no touches in play; on the layout screen every one does.
        if (GetComponent<Image>() is { } image)
        {
            _raycastBefore = image.RaycastTarget;
            image.RaycastTarget = true;
        }
        Draggable = ControlsPreset.LoadPreset() == ControlsPreset.Preset.Custom;
        ControlsScreen.OnChangePreset += OnChangePreset;
        ControlsScreen.OnReset += OnReset;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Image>() is { } image)
            image.RaycastTarget = _raycastBefore;
        ControlsScreen.OnChangePreset -= OnChangePreset;
        ControlsScreen.OnReset -= OnReset;
    }

    public void OnChangePreset(ControlsPreset.Preset preset) => Draggable = preset == ControlsPreset.Preset.Custom;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Control is not null)
            RaiseSelectControl(Control);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Draggable || Control is null)
            return;
        var rect = RectTransform.Of(SceneObject);
        rect.Position += eventData.Delta;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!Draggable || Control is null)
            return;
        Vector2 p = RectTransform.Of(SceneObject).Position;
        Settings.SetFloat(ControlKeys.XKey(Control.Key), p.X / Screen.Width);
        Settings.SetFloat(ControlKeys.YKey(Control.Key), p.Y / Screen.Height);
        RaiseChangeControl(Control);
    }

    /// <summary>Back to the right-handed place and scale (the enabled flag stays).</summary>
    public void OnReset()
    {
        if (Control is null || Control.Presets.Length == 0)
            return;
        var first = Control.Presets[0];
        Settings.SetFloat(ControlKeys.XKey(Control.Key), first.Position.X);
        Settings.SetFloat(ControlKeys.YKey(Control.Key), first.Position.Y);
        Settings.SetFloat(ControlKeys.ScaleKey(Control.Key), first.Scale);
        RaiseChangeControl(Control);
    }

    private sealed class State
    {
        public Action<IControlElement>? OnSelectControl;
        public Action<IControlElement>? OnChangeControl;
    }

    private static State S => GameSession.Of<State>();

    public static event Action<IControlElement>? OnSelectControl
    {
        add => S.OnSelectControl += value;
        remove => S.OnSelectControl -= value;
    }

    /// <summary>A control's stored place or scale changed.</summary>
    public static event Action<IControlElement>? OnChangeControl
    {
        add => S.OnChangeControl += value;
        remove => S.OnChangeControl -= value;
    }

    public static void RaiseSelectControl(IControlElement control) => S.OnSelectControl?.Invoke(control);

    public static void RaiseChangeControl(IControlElement control) => S.OnChangeControl?.Invoke(control);
}
