using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>One graphic to draw, in draw order: where it lies on the screen, its group alpha and its clip.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Matrix3x2 LocalToScreen, float Alpha, Rect? Clip, bool TakesRays, Canvas Canvas);

/// <summary>
/// The canvas UI of a world: the enabled canvases, the layout pass, the ordered list of what to draw (which
/// the pointer ray test walks backwards, top first) and the <see cref="EventSystem"/>. It joins the engine
/// when the first canvas is enabled or the event system is first asked for, and goes with the world.
/// At the start of each frame it lays out, rebuilds the list and delivers pointer events; the renderer
/// prepares it again before drawing so that changes made during the frame show.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _batches = new();
    private readonly List<UIDrawItem> _items = new();

    private UISystem()
    {
        Events = new EventSystem(this);
    }

    /// <summary>The world's UI system, or null when nothing has used the canvas UI yet.</summary>
    public static UISystem? Current => Engine.GetSystem<UISystem>();

    public EventSystem Events { get; }

    /// <summary>Pointer events come before the systems of order 0 (physics and game systems).</summary>
    public int Order => -100;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>What to draw, bottom first, as of the last <see cref="Prepare"/>.</summary>
    public IReadOnlyList<UIDrawItem> DrawItems => _items;

    public static UISystem Ensure()
    {
        var system = Current;
        if (system is null)
        {
            system = new UISystem();
            Engine.AddSystem(system);
        }

        return system;
    }

    public void OnFrameStart()
    {
        Prepare();
        Events.Process();
    }

    /// <summary>Lays out every enabled canvas and rebuilds the draw list.</summary>
    public void Prepare()
    {
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                LayoutRebuilder.ForceRebuild(canvas.RectTransform);
        }

        BuildDrawList();
    }

    /// <summary>The topmost element that takes a pointer ray at the screen point, or null.</summary>
    public SceneObject? RaycastTop(Vector2 screenPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (Hits(_items[i], screenPoint))
                return _items[i].Graphic.SceneObject;
        }

        return null;
    }

    /// <summary>Every element that takes a ray at the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<SceneObject> results)
    {
        results.Clear();
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (Hits(_items[i], screenPoint))
                results.Add(_items[i].Graphic.SceneObject);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private static bool Hits(in UIDrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!item.TakesRays || !g.RaycastTarget || !item.Canvas.RaycastEnabled || g.IsDestroyed || !g.IsActiveAndEnabled)
            return false;
        if (item.Clip is { } clip && !clip.Contains(p))
            return false;
        if (!Matrix3x2.Invert(item.LocalToScreen, out var inverse))
            return false;
        var local = Vector2.Transform(p, inverse);
        return g.RectTransform.Rect.Contains(local) && g.IsRaycastLocationValid(p);
    }

    private void BuildDrawList()
    {
        _items.Clear();
        _batches.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsSortingRoot && !HiddenByCanvasAbove(canvas))
                _batches.Add(canvas);
        }

        // A stable sort: canvases of equal order keep the order they were enabled in.
        var ordered = _batches.Select((c, i) => (c, i)).OrderBy(x => x.c.EffectiveSortingOrder).ThenBy(x => x.i).Select(x => x.c).ToArray();
        foreach (var canvas in ordered)
        {
            var parent = canvas.Transform.Parent?.SceneObject;
            float alpha = parent is null ? 1f : CanvasGroup.AlphaOf(parent);
            bool rays = parent is null || CanvasGroup.AllowsRaycasts(parent);
            Rect? clip = parent is null ? null : ClipAbove(parent);
            var parentRect = canvas.RectTransform.ParentRect;
            var parentMatrix = parentRect is null ? Matrix4x4.Identity : parentRect.LocalToScreen3D();
            Visit(canvas.SceneObject, canvas, parentMatrix, alpha, rays, clip, isBatchRoot: true);
        }
    }

    private void Visit(SceneObject so, Canvas canvas, Matrix4x4 parentMatrix, float alpha, bool rays, Rect? clip, bool isBatchRoot)
    {
        if (!so.ActiveInHierarchy)
            return;
        var ownCanvas = so.GetComponent<Canvas>();
        if (!isBatchRoot && ownCanvas is not null)
        {
            if (!ownCanvas.Enabled || ownCanvas.IsSortingRoot)
                return;
        }

        if (ownCanvas is not null)
            canvas = ownCanvas;
        var rect = so.GetComponent<RectTransform>();
        if (rect is null)
            return;

        var group = so.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            rays = group.IgnoreParentGroups ? group.BlocksRaycasts : rays && group.BlocksRaycasts;
        }

        var local = rect.LocalMatrix(out bool isScreen);
        var matrix = isScreen ? local : local * parentMatrix;
        var toScreen = RectTransform.Project(matrix);

        var graphic = so.GetComponent<Graphic>();
        var mask = so.GetComponent<Mask>();
        if (graphic is { Enabled: true } && (mask is null || !mask.Enabled || mask.ShowMaskGraphic))
            _items.Add(new UIDrawItem(graphic, toScreen, alpha, clip, rays, canvas));
        else if (graphic is { Enabled: true } && mask is not null)
            // A hidden mask graphic still takes rays: add it with nothing to draw.
            _items.Add(new UIDrawItem(graphic, toScreen, 0f, clip, rays, canvas));

        foreach (var c in so.Components)
        {
            if (c is IClipper { IsActiveAndEnabled: true } clipper)
            {
                var r = clipper.GetClipRect();
                clip = clip is { } outer ? outer.Intersect(r) : r;
            }
        }

        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, canvas, matrix, alpha, rays, clip, isBatchRoot: false);
    }

    private static bool HiddenByCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && !c.Enabled)
                return true;
        }

        return false;
    }

    private static Rect? ClipAbove(SceneObject start)
    {
        Rect? clip = null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is IClipper { IsActiveAndEnabled: true } clipper)
                {
                    var r = clipper.GetClipRect();
                    clip = clip is { } inner ? inner.Intersect(r) : r;
                }
            }
        }

        return clip;
    }
}
