/*
 * Animates a four-square spinner with looping tween sequences. Initialize places the squares,
 * parses the colours and, if the object is already active, starts the animation; later enables
 * restart it and disables pause it. CreateAnimation reads the public settings once to build a
 * bounce sequence and, when there are valid colours, a colour sequence. The colour sequence writes
 * SquareColor, whose change handler paints the squares. Both sequences loop without end and
 * outlive each hide, so OnDestroy has to kill them.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The spinner: four squares around a centre that bounce out and back while turning, with an optional
/// colour cycle. Its sequences are made once, restarted each time it shows and paused while hidden.
/// </summary>
public class LoadingIndicator : View
{
    /// <summary>
    /// The lengths, angle and times are read when the sequences are built, so a change made
    /// afterwards has no effect on sequences that already exist.
    /// </summary>
    public float Length = 24f;
    public float BounceLength = 40f;
    public float AnimationRotation = 90f;
    /// <summary>
    /// Colours in HTML notation separated by slashes; empty means no colour cycle.
    /// </summary>
    public string AnimationColor = string.Empty;
    public float AnimationTime = 0.8f;
    public float LoopDelay = 0.2f;

    public View? Top;
    public View? Bottom;
    public View? Left;
    public View? Right;

    [ChangeHandler(nameof(SquareColorChanged))]
    public readonly ViewField<Color> SquareColor = new(Color.White);

    private readonly float _sqrtTwo = 1.4142135f;
    /// <summary>
    /// A null entry marks a part that could not be parsed; CreateAnimation leaves it out.
    /// </summary>
    private Color?[] _colorArray = [];
    private Sequence? _animation;
    private Sequence? _colorAnimation;

    public Sequence? Animation => _animation;

    public Sequence? ColorAnimation => _colorAnimation;

    public IReadOnlyList<Color?> Colors => _colorArray;

    /// <summary>
    /// Half the diagonal of a square with side Length: for 24 that is 1.4142135 × 24 × 0.5, about
    /// 16.97. It is both the resting distance from the centre and the point each bounce returns to.
    /// </summary>
    public float GetDefaultDistance() => _sqrtTwo * Length * 0.5f;

    public override void Initialize()
    {
        base.Initialize();
        float d = GetDefaultDistance();
        // With the default Length each side is 4 × 16.97, about 67.9.
        RectTransform.SizeDelta = new Vector2(4f * d, 4f * d);
        Top?.SetPosition(0f, d);
        Bottom?.SetPosition(0f, -d);
        Left?.SetPosition(-d, 0f);
        Right?.SetPosition(d, 0f);
        // Must come before the start below, since CreateAnimation takes its colours from the
        // parsed array.
        ParseColor();
        if (SceneObject.ActiveInHierarchy)
            StartOrRestart();
    }

    public void SquareColorChanged()
    {
        foreach (var square in new[] { Top, Bottom, Left, Right })
        {
            if (square?.SceneObject.GetComponent<Graphic>() is { } g)
                g.Color = SquareColor.Value;
        }
    }

    /// <summary>
    /// Keeps one slot per part: "#FF0000/oops" gives red and null, logs an error for the second
    /// part, and the cycle then runs with red alone. Parsing again does not alter a colour sequence
    /// already built.
    /// </summary>
    public void ParseColor()
    {
        var parts = (AnimationColor ?? string.Empty).Length == 0 ? [] : AnimationColor!.Split('/');
        _colorArray = new Color?[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (Color.TryParseHtml(parts[i], out var c))
                _colorArray[i] = c;
            else
                PlatformLog.LogError("Fail to parse color array! : " + parts[i]);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // An enable before initialisation starts nothing, because the squares are not placed and
        // the colours not parsed yet; Initialize starts the animation itself.
        if (IsInitialized)
            StartOrRestart();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _animation?.Pause();
        _colorAnimation?.Pause();
    }

    protected override void OnDestroy()
    {
        _animation?.Kill();
        _colorAnimation?.Kill();
        base.OnDestroy();
    }

    /// <summary>
    /// Builds the sequences the first time, or again after the bounce was killed; otherwise it
    /// rewinds them, so each showing begins at the start of a bounce.
    /// </summary>
    private void StartOrRestart()
    {
        if (_animation is null || _animation.IsKilled)
        {
            CreateAnimation();
            return;
        }

        _animation.Restart();
        _colorAnimation?.Restart();
    }

    /// <summary>
    /// With the defaults h is 0.4: the squares move out to 40 from 0 to 0.4 s and back to 16.97 by
    /// 0.8 s, then rest for 0.2 s, so one loop lasts 1 s.
    /// </summary>
    private void CreateAnimation()
    {
        float d = GetDefaultDistance(), h = AnimationTime * 0.5f;
        // Without auto-kill off, the sequence could not be relied on to be there for Restart.
        _animation = Tween.Sequence().SetLoops(-1).SetAutoKill(false);
        // The bounce needs all four squares; if one is missing, none of them moves and the
        // sequence holds only the pause.
        if (Top is not null && Bottom is not null && Left is not null && Right is not null)
        {
            var rects = (Top.RectTransform, Bottom.RectTransform, Left.RectTransform, Right.RectTransform);
            _animation.Insert(0f, rects.Item1.TweenAnchorPosY(BounceLength, h));
            _animation.Insert(0f, rects.Item2.TweenAnchorPosY(-BounceLength, h));
            _animation.Insert(0f, rects.Item3.TweenAnchorPosX(-BounceLength, h));
            _animation.Insert(0f, rects.Item4.TweenAnchorPosX(BounceLength, h));
            _animation.Insert(h, rects.Item1.TweenAnchorPosY(d, h));
            _animation.Insert(h, rects.Item2.TweenAnchorPosY(-d, h));
            _animation.Insert(h, rects.Item3.TweenAnchorPosX(-d, h));
            _animation.Insert(h, rects.Item4.TweenAnchorPosX(d, h));
            // The turn spans the whole bounce, out and back. With the default 90 the top and
            // bottom squares go to -45 degrees and the left and right ones to 135, so the pairs
            // turn towards different angles.
            _animation.Insert(0f, Top.Transform.TweenLocalRotate(new Vector3(0f, 0f, 45f - AnimationRotation), AnimationTime));
            _animation.Insert(0f, Bottom.Transform.TweenLocalRotate(new Vector3(0f, 0f, 45f - AnimationRotation), AnimationTime));
            _animation.Insert(0f, Left.Transform.TweenLocalRotate(new Vector3(0f, 0f, 45f + AnimationRotation), AnimationTime));
            _animation.Insert(0f, Right.Transform.TweenLocalRotate(new Vector3(0f, 0f, 45f + AnimationRotation), AnimationTime));
        }

        // The pause at the end of each bounce: a tween of a scale the spinner already has.
        _animation.Append(Transform.TweenScale(Vector3.One, LoopDelay));
        _animation.Play();

        var colors = _colorArray.Where(c => c.HasValue).Select(c => c!.Value).ToList();
        // No valid colour leaves the colour sequence null, which is why the other methods reach it
        // through null checks.
        if (colors.Count == 0)
            return;
        _colorAnimation = Tween.Sequence().SetLoops(-1).SetAutoKill(false);
        foreach (var color in colors)
        {
            // Each colour is faded to in AnimationTime, then held by a second tween to the same
            // colour for LoopDelay. A colour thus takes as long as one bounce loop, 1 s by
            // default, and two colours repeat every 2 s.
            _colorAnimation.Append(ColorTween(color, AnimationTime));
            _colorAnimation.Append(ColorTween(color, LoopDelay));
        }

        _colorAnimation.Play();
    }

    private Tweener<Color> ColorTween(Color to, float duration) =>
        Tween.To(() => SquareColor.Value, v => SquareColor.Value = v, to, duration,
            static (a, b, t) => Color.LerpUnclamped(a, b, t), static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)).SetTarget(this);
}
