/*
 * Builds one endless tween sequence while initialising: a move of the effect image, then an idle
 * gap. Without an effect image no sequence is made and ShiningEffect stays null.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A shine that sweeps across an element under its mask, then pauses, for ever.</summary>
public class ShiningEffectElement : Region
{
    public Mask? MaskImage;
    public View? EffectImage;
    /// <summary>
    /// Seconds of rest after each sweep; with the defaults one cycle lasts 0.8 + 2 = 2.8 seconds.
    /// Initialize reads both times once, so a later change does not reach the running sequence.
    /// </summary>
    public float ShiningLoopingInterval = 2f;
    public float ShiningAnimationTime = 0.8f;
    public Vector2 StartPosition;
    public Vector2 EndPosition;

    private Sequence? _shiningEffect;

    public Sequence? ShiningEffect => _shiningEffect;

    public override void Initialize()
    {
        base.Initialize();
        if (EffectImage is null)
            return;
        var rect = EffectImage.RectTransform;
        rect.OffsetMin = rect.OffsetMin with { X = StartPosition.X };
        rect.OffsetMax = rect.OffsetMax with { Y = StartPosition.Y };
        _shiningEffect = Tween.Sequence().SetLoops(-1).SetRelative().SetEase(Ease.InOutBack);
        _shiningEffect.Append(EffectImage.Transform.TweenLocalMove(new Vector3(EndPosition.X, EndPosition.Y, 0f), ShiningAnimationTime));
        _shiningEffect.AppendInterval(ShiningLoopingInterval);
        _shiningEffect.Play();
    }

    protected override void OnDestroy()
    {
        // A sequence that loops without end does not finish by itself, so it is killed with its
        // element.
        _shiningEffect?.Kill();
        base.OnDestroy();
    }
}
