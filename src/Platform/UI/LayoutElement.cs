namespace Ostrelan.Platform.UI;

/// <summary>
/// What an element asks of a layout group: minimum, preferred and flexible sizes per axis. A negative value
/// means "no opinion"; among the components of one object the highest <see cref="LayoutPriority"/> with an
/// opinion decides.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>Sets an element's layout sizes by hand, over what its graphic or group would say; or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public int LayoutPriority { get; set; } = 1;
}

/// <summary>Reads the combined layout sizes of an element.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>Whether a layout group should leave the element alone.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var e = rect.SceneObject.GetComponent<LayoutElement>();
        return e is { Enabled: true, IgnoreLayout: true };
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed || (c is Behaviour b && !b.Enabled))
                continue;
            float v = read(e);
            if (!(v >= 0f) || !float.IsFinite(v))
                continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority)
            {
                value = MathF.Max(value, v);
            }
        }

        return value;
    }
}
