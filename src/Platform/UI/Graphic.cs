using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// A drawn canvas element: image, raw image or text. It draws in its object's rectangle when it lies under an
/// enabled canvas, and takes pointer rays while <see cref="RaycastTarget"/> is set, even when fully transparent
/// (invisible touch areas rely on that).
/// </summary>
public abstract class Graphic : Behaviour, ILayoutElement
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a selectable's state (pressed, disabled), multiplied with <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas at or above this element, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null)
                    return c;
            }

            return null;
        }
    }

    /// <summary>Whether a ray at this screen point hits the element once its rectangle is known to contain it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => 0f;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => 0f;

    public virtual float FlexibleHeight => -1f;

    int ILayoutElement.LayoutPriority => 0;

    protected internal override void Awake() => _rect = RectTransform.Of(SceneObject);

    protected internal override void OnCloned() => _rect = null;
}
