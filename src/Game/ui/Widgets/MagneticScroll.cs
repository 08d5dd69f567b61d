using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A horizontal list of toggle elements that always comes to rest with one element centred and selected:
/// after a fling it snaps to the element nearest the middle once the motion has nearly stopped, and a
/// clicked element is scrolled to. Needs a <see cref="ScrollRect"/> and a <see cref="ToggleGroup"/> on the
/// same object; a derived list says how many elements there are and fills each.
/// </summary>
public abstract class MagneticScroll : Behaviour, IScrollTarget, IBeginDragHandler, IEndDragHandler
{
    public const float SnapSeconds = 0.5f;
    public const float RestDistance = 0.0005f;

    public RectTransform? Container;

    public SceneObject? Template;

    public readonly List<ScrollableElement> Elements = new();

    public int Index;

    public ScrollRect? ScrollView;

    public ToggleGroup? ToggleGroup;

    public float ScrollWidth;

    public bool Animating;

    public bool DragEnded;

    public float LastScrollPosition;

    private Coroutine? _snap;

    public abstract int Count();

    public abstract void InitElement(int index, ScrollableElement element);

    protected override void Awake()
    {
        Elements.Clear();
        ScrollView = GetComponent<ScrollRect>();
        ScrollView?.OnValueChanged.AddListener(OnScrollValueChanged);
        ToggleGroup = GetComponent<ToggleGroup>();
        if (ToggleGroup is not null)
            ToggleGroup.AllowSwitchOff = false;
        Index = 0;
    }

    protected override void OnEnable() => Render();

    public void Render()
    {
        if (ScrollView is null || Container is null)
        {
            PlatformLog.LogError($"The snapping list '{SceneObject.Name}' needs a scroll view and a container");
            return;
        }

        ScrollWidth = ScrollView.ViewRect.Width;
        float x = ScrollWidth / 2f;
        int count = Count();
        float lastWidth = 0f;
        for (int i = 0; i < count; i++)
        {
            var element = i < Elements.Count ? Elements[i] : CreateElement();
            element.Index = i;
            var rect = RectTransform.Of(element.SceneObject);
            rect.AnchoredPosition = new Vector2(x, 0f);
            lastWidth = rect.Width;
            InitElement(i, element);
            element.SceneObject.SetActive(true);
            x += lastWidth;
        }

        for (int i = count; i < Elements.Count; i++)
            Elements[i].SceneObject.SetActive(false);
        if (count > 0)
            x += ScrollWidth / 2f - lastWidth;
        Container.SetSizeWithCurrentAnchors(RectAxis.Horizontal, x);
        if (count > 0)
            SetIndex(Index);
    }

    public ScrollableElement CreateElement()
    {
        if (Template is null)
            throw new InvalidOperationException($"The snapping list '{SceneObject.Name}' has no element template.");
        var instance = EngineObject.Instantiate(Template, Container?.Transform);
        var element = instance.GetComponent<ScrollableElement>()
            ?? throw new InvalidOperationException($"The snapping list '{SceneObject.Name}' has a template without a scrollable element.");
        Elements.Add(element);
        var toggle = element.Toggle ?? instance.GetComponent<Toggle>();
        if (toggle is not null)
            toggle.Group = ToggleGroup;
        element.SetScroll(this);
        return element;
    }

    /// <summary>The horizontal normalised position that centres element <paramref name="index"/>.</summary>
    public float PositionOf(int index)
    {
        int count = Count();
        return count <= 1 ? 0f : index / (float)(count - 1);
    }

    /// <summary>Selects and centres an element at once.</summary>
    public void SetIndex(int index)
    {
        Index = Clamp(index);
        Select(Index);
        if (ScrollView is not null)
            ScrollView.HorizontalNormalizedPosition = PositionOf(Index);
    }

    /// <summary>Selects an element and glides to it (an element calls it when clicked).</summary>
    public void ScrollTo(int index)
    {
        StopSnap();
        // What is left of a fling would carry the list past the element once the glide ends.
        ScrollView?.StopMovement();
        Index = Clamp(index);
        Animating = true;
        _snap = StartCoroutine(GoToPosition(PositionOf(Index)));
    }

    public IEnumerator GoToPosition(float pos)
    {
        Select(Index);
        float t = 0f;
        while (t < SnapSeconds)
        {
            // Read anew each frame, so the motion eases out.
            if (ScrollView is not null)
                ScrollView.HorizontalNormalizedPosition = float.Lerp(ScrollView.HorizontalNormalizedPosition, pos, 2f * t);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }

        Animating = false;
        _snap = null;
    }

    public void SelectMiddleElement()
    {
        if (ScrollView is null || Count() == 0)
            return;
        int nearest = Clamp((int)MathF.Round(ScrollView.HorizontalNormalizedPosition * (Count() - 1), MidpointRounding.ToEven));
        if (nearest == Index)
            return;
        Select(nearest);
        Index = nearest;
    }

    public void OnScrollValueChanged(Vector2 position)
    {
        if (Animating)
            return;
        SelectMiddleElement();
        if (DragEnded && MathF.Abs(LastScrollPosition - position.X) < RestDistance)
        {
            DragEnded = false;
            ScrollTo(Index);
        }

        LastScrollPosition = position.X;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        StopSnap();
        Animating = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        DragEnded = true;
        // Let go without a fling, the view sends no further change to settle on: snap now.
        if (ScrollView is null || !ScrollView.Inertia || ScrollView.Velocity.LengthSquared() < 1e-6f)
        {
            DragEnded = false;
            ScrollTo(Index);
        }
    }

    private void StopSnap()
    {
        if (_snap is not null)
            StopCoroutine(_snap);
        _snap = null;
    }

    private void Select(int index)
    {
        if (index >= 0 && index < Elements.Count && Elements[index].Toggle is { } toggle)
            toggle.IsOn = true;
    }

    private int Clamp(int index) => Math.Clamp(index, 0, Math.Max(0, Count() - 1));
}
