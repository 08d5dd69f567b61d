namespace Ostrelan.Platform.UI;

/// <summary>The tints a selectable puts on its target graphic by state.</summary>
public sealed record ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the widgets a player operates. It is interactable only while <see cref="Interactable"/> is set
/// and every canvas group above allows it; it tints <see cref="TargetGraphic"/> for the normal, pressed and
/// disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerCancelHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>A pointer is held on the widget.</summary>
    public bool IsPressed => _pressed;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Interactable by its own flag and by the canvas groups above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public virtual void OnPointerCancel(PointerEventData eventData) => _pressed = false;

    protected internal override void Awake()
    {
        RectTransform.Of(SceneObject);
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisable() => _pressed = false;

    protected internal override void OnCloned() => _pressed = false;

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is null || TargetGraphic.IsDestroyed)
            return;
        var colors = Colors;
        TargetGraphic.StateTint = !IsInteractable() ? colors.Disabled : _pressed ? colors.Pressed : colors.Normal;
    }
}
