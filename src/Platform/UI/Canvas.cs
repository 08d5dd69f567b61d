using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// A screen-space surface of canvas elements drawn over the 3D view. A root canvas (one with no canvas above it)
/// covers the whole screen, scaled by its <see cref="CanvasScaler"/>; canvases draw in ascending
/// <see cref="SortingOrder"/>, later ones on top, and so does the pointer ray test, top first. A nested canvas
/// draws with its parent's elements unless it overrides the sorting. A disabled canvas draws nothing and takes
/// no pointers, its nested canvases included.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;

    /// <summary>Draw order among canvases; for a nested canvas only while <see cref="OverrideSorting"/> is set.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Whether pointers hit this canvas's elements (the canvas's ray caster).</summary>
    public bool RaycastEnabled { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>No canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null)
                    return c;
            }

            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>Screen pixels per canvas unit, from the root canvas's scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.SceneObject.GetComponent<CanvasScaler>();
            float s = scaler?.ComputeScaleFactor() ?? 1f;
            return s > 1e-6f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>The root canvas's size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>The sorting that applies: its own for a root or overriding canvas, else the enclosing one's.</summary>
    internal int EffectiveSortingOrder => IsRootCanvas || _overrideSorting ? _sortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>Draws as its own batch (a root canvas or a nested one with its own sorting).</summary>
    internal bool IsSortingRoot => IsRootCanvas || _overrideSorting;

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        UISystem.Ensure().Register(this);
    }

    protected internal override void OnDisable()
    {
        UISystem.Current?.Unregister(this);
    }
}
