using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left { get; set; }

    public float Right { get; set; }

    public float Top { get; set; }

    public float Bottom { get; set; }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its element in a row or a column and reports the size that needs. Children
/// are anchored to the top-left corner. With size control a child gets its minimum to preferred size (by how
/// much room there is) plus its share of the surplus by flexible size; without it the child keeps its size.
/// Run by the UI system's layout pass before pointer events and before drawing.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour, ILayoutElement
{
    private readonly float[] _min = new float[2];
    private readonly float[] _preferred = new float[2];
    private readonly float[] _flexible = new float[2];
    private readonly List<RectTransform> _children = new();

    public RectOffset Padding { get; set; } = new();

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Places the children last-first.</summary>
    public bool ReverseArrangement { get; set; }

    public float MinWidth => _min[0];

    public float PreferredWidth => _preferred[0];

    public float FlexibleWidth => _flexible[0];

    public float MinHeight => _min[1];

    public float PreferredHeight => _preferred[1];

    public float FlexibleHeight => _flexible[1];

    public int LayoutPriority => 0;

    protected abstract bool IsVertical { get; }

    private RectTransform Rect => RectTransform.Of(SceneObject);

    /// <summary>Works out this group's sizes on an axis from its children's (which must be worked out already).</summary>
    internal void Calculate(RectAxis axis)
    {
        CollectChildren();
        int a = (int)axis;
        float padding = a == 0 ? Padding.Horizontal : Padding.Vertical;
        bool along = IsVertical == (a == 1);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        foreach (var child in _children)
        {
            ChildSizes(child, a, out float min, out float preferred, out float flexible);
            if (along)
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
        }

        if (along && _children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        _min[a] = totalMin;
        _preferred[a] = MathF.Max(totalMin, totalPreferred);
        _flexible[a] = totalFlexible;
    }

    /// <summary>Places and sizes the children on an axis inside this group's rectangle.</summary>
    internal void SetChildren(RectAxis axis)
    {
        CollectChildren();
        int a = (int)axis;
        float size = a == 0 ? Rect.Width : Rect.Height;
        bool control = a == 0 ? ChildControlWidth : ChildControlHeight;
        float alignment = Alignment(a);
        float padding = a == 0 ? Padding.Horizontal : Padding.Vertical;
        bool along = IsVertical == (a == 1);
        if (!along)
        {
            float inner = size - padding;
            foreach (var child in _children)
            {
                ChildSizes(child, a, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
                float start = StartOffset(a, required, size);
                if (control)
                    Place(child, a, start, required);
                else
                    Place(child, a, start + (required - child.SizeDelta[a]) * alignment, null);
            }

            return;
        }

        float pos = a == 0 ? Padding.Left : Padding.Top;
        float multiplier = 0f;
        float surplus = size - _preferred[a];
        if (surplus > 0f)
        {
            if (_flexible[a] == 0f)
                pos = StartOffset(a, _preferred[a] - padding, size);
            else if (_flexible[a] > 0f)
                multiplier = surplus / _flexible[a];
        }

        float lerp = _min[a] != _preferred[a] ? Math.Clamp((size - _min[a]) / (_preferred[a] - _min[a]), 0f, 1f) : 0f;
        foreach (var child in _children)
        {
            ChildSizes(child, a, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * multiplier;
            if (control)
                Place(child, a, pos, childSize);
            else
                Place(child, a, pos + (childSize - child.SizeDelta[a]) * alignment, null);
            pos += childSize + Spacing;
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var ax = (RectAxis)axis;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, ax);
            preferred = LayoutUtility.GetPreferredSize(child, ax);
            flexible = LayoutUtility.GetFlexibleSize(child, ax);
        }
        else
        {
            min = preferred = child.SizeDelta[axis];
            flexible = 0f;
        }

        if (expand)
            flexible = MathF.Max(flexible, 1f);
    }

    private float StartOffset(int axis, float requiredWithoutPadding, float available)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float surplus = available - (requiredWithoutPadding + padding);
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * Alignment(axis);
    }

    /// <summary>0 at the start edge (left or top), 1 at the end edge.</summary>
    private float Alignment(int axis)
    {
        int index = (int)ChildAlignment;
        return axis == 0 ? index % 3 * 0.5f : index / 3 * 0.5f;
    }

    /// <summary>Anchors the child to the group's top-left corner and puts its edge at <paramref name="pos"/> from there.</summary>
    private static void Place(RectTransform child, int axis, float pos, float? size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            if (size is { } s)
                sizeDelta.X = s;
            anchored.X = pos + sizeDelta.X * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            if (size is { } s)
                sizeDelta.Y = s;
            anchored.Y = -pos - sizeDelta.Y * (1f - pivot.Y);
        }

        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var t in Transform.Children)
        {
            if (!t.SceneObject.ActiveInHierarchy)
                continue;
            var rect = t.SceneObject.GetComponent<RectTransform>();
            if (rect is null || LayoutUtility.IsIgnored(rect))
                continue;
            _children.Add(rect);
        }

        if (ReverseArrangement)
            _children.Reverse();
    }
}

/// <summary>Lays the children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lays the children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own element to the layout size it reports (the content of a scroll view, a label that grows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal void Fit(RectAxis axis)
    {
        var mode = axis == RectAxis.Horizontal ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        var rect = RectTransform.Of(SceneObject);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>The layout pass: sizes are worked out bottom-up and applied top-down, widths before heights (text height depends on width).</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under <paramref name="root"/> now.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy)
            return;
        foreach (var axis in (ReadOnlySpan<RectAxis>)[RectAxis.Horizontal, RectAxis.Vertical])
        {
            Calculate(root.SceneObject, axis);
            Apply(root.SceneObject, axis);
        }
    }

    private static void Calculate(SceneObject so, RectAxis axis)
    {
        foreach (var child in so.Transform.Children)
        {
            if (child.SceneObject.ActiveInHierarchy)
                Calculate(child.SceneObject, axis);
        }

        var group = so.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group is { Enabled: true })
            group.Calculate(axis);
    }

    private static void Apply(SceneObject so, RectAxis axis)
    {
        var fitter = so.GetComponent<ContentSizeFitter>();
        if (fitter is { Enabled: true })
            fitter.Fit(axis);
        var group = so.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group is { Enabled: true })
            group.SetChildren(axis);
        foreach (var child in so.Transform.Children)
        {
            if (child.SceneObject.ActiveInHierarchy)
                Apply(child.SceneObject, axis);
        }
    }
}
