/*
 * Builds ready-made tweens for UI components, materials and transforms out of a getter and a
 * setter for one property. The public methods go through four private helpers, one per value type,
 * which add the blending and adding functions, call Tween.To and set the target. Tween.To
 * registers the tween with the runner at once, so it plays without further calls; adding it to a
 * Sequence takes it off the runner again. The getter is read when the tween starts, not when it is
 * created, unless From supplied a start value, and the setter then runs at every step.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tweening;

/// <summary>Tweens of the values the screens animate; each tween's target is the component it moves.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The target is what lets Tween.Kill(component) find the tween, since the runner compares
    /// targets and cannot see what the lambdas capture.
    /// </summary>
    private static Tweener<float> Float(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Tween.To(get, set, end, duration).SetTarget(target);

    /// <summary>
    /// The blend must stay unclamped because an incremental loop passes a fraction above 1: from
    /// (0, 0) to (10, 0), halfway through the third loop at linear ease, it gets 2.5 and gives (25,
    /// 0). The add function is used only by relative tweens, to work out the end from the start.
    /// </summary>
    private static Tweener<Vector2> V2(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Tween.To(get, set, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b).SetTarget(target);

    /// <summary>
    /// Components blend separately as plain numbers, so TweenLocalRotate from 350 to 10 turns back
    /// through 340 degrees instead of forward through 20.
    /// </summary>
    private static Tweener<Vector3> V3(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tween.To(get, set, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b).SetTarget(target);

    /// <summary>
    /// A relative tween adds alpha along with the other channels, so an offset colour needs A = 0
    /// to leave alpha alone. The sum is not clamped here: 0.8 plus 0.5 asks for 1.3.
    /// </summary>
    private static Tweener<Color> Col(object target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Tween.To(get, set, end, duration, static (a, b, t) => Color.LerpUnclamped(a, b, t),
            static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)).SetTarget(target);

    public static Tweener<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Float(group, () => group.Alpha, v => group.Alpha = v, alpha, duration);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float alpha, float duration) =>
        Float(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration);

    /// <summary>
    /// Writes alpha too, so if it runs beside TweenFade on the same graphic, the one stepped later
    /// in the frame decides the alpha.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color color, float duration) =>
        Col(graphic, () => graphic.Color, v => graphic.Color = v, color, duration);

    /// <summary>Turns a material's main colour, alpha included; share the material only where every user should change.</summary>
    public static Tweener<Color> TweenColor(this Material material, Color color, float duration) =>
        Col(material, () => material.Color, v => material.Color = v, color, duration);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 position, float duration) =>
        V2(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration);

    /// <summary>
    /// Each write rereads the position and replaces X alone, so it can run beside TweenAnchorPosY
    /// with a different ease or duration.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float x, float duration) =>
        Float(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float y, float duration) =>
        Float(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration);

    /// <summary>Moves an element's pivot in its parent's space.</summary>
    public static Tweener<Vector2> TweenLocalMove(this RectTransform rect, Vector2 position, float duration) =>
        V2(rect, () => rect.LocalPosition, v => rect.LocalPosition = v, position, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 size, float duration) =>
        V2(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, size, duration);

    public static Tweener<Vector2> TweenOffsetMin(this RectTransform rect, Vector2 offset, float duration) =>
        V2(rect, () => rect.OffsetMin, v => rect.OffsetMin = v, offset, duration);

    public static Tweener<Vector2> TweenOffsetMax(this RectTransform rect, Vector2 offset, float duration) =>
        V2(rect, () => rect.OffsetMax, v => rect.OffsetMax = v, offset, duration);

    /// <summary>
    /// Width and height travel as one vector so that a single tween, with one ease and one set of
    /// callbacks, drives both.
    /// </summary>
    public static Tweener<Vector2> TweenPreferredSize(this LayoutElement element, Vector2 size, float duration) =>
        V2(element, () => new Vector2(element.PreferredWidth, element.PreferredHeight), v =>
        {
            element.PreferredWidth = v.X;
            element.PreferredHeight = v.Y;
        }, size, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 position, float duration) =>
        V3(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, position, duration);

    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 position, float duration) =>
        V3(transform, () => transform.Position, v => transform.Position = v, position, duration);

    /// <summary>
    /// Relative mode adds to the scale and does not multiply: a scale of 2 with an offset of 0.5
    /// ends at 2.5.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 scale, float duration) =>
        V3(transform, () => transform.LocalScale, v => transform.LocalScale = v, scale, duration);

    /// <summary>
    /// All three axes end at the same number, so a start of (1, 2, 1) loses its proportions.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float scale, float duration) =>
        transform.TweenScale(new Vector3(scale), duration);

    /// <summary>
    /// Turns through Euler angles in degrees, the whole way: 0 to 720 on Z spins twice (it does not take the short way).
    /// The start angles are the transform's local ones (each 0 to 360) when the tween starts.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform transform, Vector3 euler, float duration) =>
        V3(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, euler, duration);
}
