using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A view's alpha, kept on a canvas group of its object so that it fades everything below it.</summary>
public static class ViewAlpha
{
    public static CanvasGroup Group(this View view) =>
        view.SceneObject.GetComponent<CanvasGroup>() ?? view.SceneObject.AddComponent<CanvasGroup>();

    public static float GetAlpha(this View view) => view.Group().Alpha;

    public static void SetAlpha(this View view, float alpha) => view.Group().Alpha = alpha;

    /// <summary>A linear fade of the view's alpha.</summary>
    public static Tweener<float> TweenAlpha(this View view, float alpha, float duration) =>
        view.Group().TweenFade(alpha, duration).SetEase(Ease.Linear);

    /// <summary>Moves the view's anchored position (reference pixels of the canvas).</summary>
    public static Tweener<System.Numerics.Vector2> TweenPosition(this View view, float x, float y, float duration) =>
        view.RectTransform.TweenAnchorPos(new System.Numerics.Vector2(x, y), duration);

    public static void SetPosition(this View view, float x, float y) =>
        view.RectTransform.AnchoredPosition = new System.Numerics.Vector2(x, y);
}
