namespace Ostrelan.Platform.UI;

/// <summary>
/// Alpha and input switches for an element and everything under it. Alphas multiply down the tree; an element
/// is interactable and takes pointer rays only when every group above it allows it, up to the first group
/// that ignores its parents. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Clamped to 0..1; NaN reads as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _alpha)
                return;
            _alpha = clamped;
            Revision++;
        }
    }

    /// <summary>Grows by one with each change of alpha; writes of an unchanged value do not count.</summary>
    public int Revision { get; private set; }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above <paramref name="so"/> let its elements be used.</summary>
    public static bool AllowsInteraction(SceneObject so) => Walk(so, static g => g.Interactable);

    /// <summary>Whether the groups at and above <paramref name="so"/> let its elements take pointer rays.</summary>
    public static bool AllowsRaycasts(SceneObject so) => Walk(so, static g => g.BlocksRaycasts);

    /// <summary>The product of the group alphas at and above <paramref name="so"/>.</summary>
    public static float AlphaOf(SceneObject so)
    {
        float alpha = 1f;
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled)
                continue;
            alpha *= g._alpha;
            if (g.IgnoreParentGroups)
                break;
        }

        return alpha;
    }

    private static bool Walk(SceneObject so, Func<CanvasGroup, bool> allows)
    {
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled)
                continue;
            if (!allows(g))
                return false;
            if (g.IgnoreParentGroups)
                break;
        }

        return true;
    }
}
