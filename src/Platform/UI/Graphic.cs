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
    private Color _color = Color.White;
    private Color _stateTint = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color.Equals(value))
                return;
            _color = value;
            MarkChanged();
        }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a selectable's state (pressed, disabled), multiplied with <see cref="Color"/>.</summary>
    public Color StateTint
    {
        get => _stateTint;
        set
        {
            if (_stateTint.Equals(value))
                return;
            _stateTint = value;
            MarkChanged();
        }
    }

    /// <summary>Grows by one with each change of how the element looks; writes of an unchanged value do not count.</summary>
    public int Revision { get; private set; }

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

    protected void MarkChanged() => Revision++;

    protected internal override void Awake() => _rect = RectTransform.Of(SceneObject);

    protected internal override void OnCloned() => _rect = null;
}
