using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// One banner of the training's top bar: a main line and an optional smaller second line. It slides in from
/// below fading in and leaves upwards fading out; the stage it announces runs once it has slid in, or at the
/// latest when it starts leaving. Main thread.
/// </summary>
public sealed class TwoLineMessage : Behaviour
{
    public static readonly Color FirstMessageCompletion = Color.FromBytes(0, 164, 0, 255);
    public static readonly Color SecondMessageColor = Color.FromBytes(148, 164, 206, 255);

    public Text? FirstMessage;
    public Text? SecondMessage;
    public VerticalLayoutGroup? MessageLayoutGroup;
    public RectOffset PaddingForSplashScreen = new(40f, 40f, 70f, 0f);
    public float SpacingForSplashScreen = 16f;
    public float SpacingForTwoLineMessage = 60f;

    private RectOffset _defaultPadding = new();
    private float _firstHeight;
    private float _defaultSpacing;
    private Tutorial? _tutorial;

    public Color FirstMessageColor { get; private set; } = Color.White;

    public TutorialStageKey stageToRun { get; private set; } = TutorialStageKey.None;

    public static Color Clear(Color full) => new(full.R, full.G, full.B, full.A - 1f);

    public Color FirstMessageClear => Clear(FirstMessageColor);

    public static Color SecondMessageClear => Clear(SecondMessageColor);

    protected override void Awake() => ReadLayout();

    /// <summary>Takes the layout group's padding and spacing as the banner's own (the template calls it once it has set them).</summary>
    public void ReadLayout()
    {
        if (MessageLayoutGroup is not null)
        {
            _defaultPadding = MessageLayoutGroup.Padding;
            _defaultSpacing = MessageLayoutGroup.Spacing;
        }

        if (FirstMessage is not null)
            _firstHeight = FirstMessage.RectTransform.SizeDelta.Y;
    }

    public void Initialize(Tutorial? tutorialReference)
    {
        SceneObject.SetActive(false);
        _tutorial = tutorialReference;
    }

    public void SetValues(string? firstMessage, bool isCompletionMessage, string? secondMessage, TutorialStageKey stageKey, bool splashScreenMessage)
    {
        StopAllCoroutines();
        string first = (firstMessage ?? string.Empty).Replace("\\n", Environment.NewLine, StringComparison.Ordinal);
        FirstMessageColor = isCompletionMessage ? FirstMessageCompletion : Color.White;
        if (FirstMessage is not null)
        {
            FirstMessage.Content = first;
            FirstMessage.SceneObject.SetActive(true);
            // A main line that wraps (a long splash text on a narrow screen) pushes the second line down instead of overlapping it.
            RectTransform rect = FirstMessage.RectTransform;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, MathF.Max(_firstHeight, FirstMessage.PreferredHeight));
        }

        if (SecondMessage is not null)
        {
            if (secondMessage is not null)
            {
                SecondMessage.Content = secondMessage;
                SecondMessage.Color = SecondMessageClear;
                SecondMessage.SceneObject.SetActive(true);
            }
            else
            {
                SecondMessage.SceneObject.SetActive(false);
            }
        }

        stageToRun = stageKey;
        if (MessageLayoutGroup is not null)
        {
            MessageLayoutGroup.Padding = splashScreenMessage ? PaddingForSplashScreen : _defaultPadding;
            MessageLayoutGroup.Spacing = splashScreenMessage
                ? first.Contains('\n', StringComparison.Ordinal) ? SpacingForTwoLineMessage : SpacingForSplashScreen
                : _defaultSpacing;
        }
    }

    public void SlideInAndDisplay(float timeSpan, Vector2 spawnPosition, Vector2 displayPosition)
    {
        StopAllCoroutines();
        SceneObject.SetActive(true);
        if (FirstMessage is not null)
            FirstMessage.Color = FirstMessageClear;
        StartCoroutine(Fade(timeSpan, spawnPosition, displayPosition, fadeIn: true));
    }

    public void SlideOutAndHide(float timeSpan, Vector2 displayPosition, Vector2 destroyPosition)
    {
        StopAllCoroutines();
        RunTutorialStage();
        SetColours(1f);
        StartCoroutine(Fade(timeSpan, displayPosition, destroyPosition, fadeIn: false));
    }

    /// <summary>Runs the carried stage, at most once per message.</summary>
    public void RunTutorialStage()
    {
        if (stageToRun == TutorialStageKey.None)
            return;
        TutorialStageKey stage = stageToRun;
        stageToRun = TutorialStageKey.None;
        _tutorial?.RunTutorialStage(stage);
    }

    private IEnumerator Fade(float timespan, Vector2 startPosition, Vector2 targetPosition, bool fadeIn)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        for (float t = 0f; t < 1f; t += Time.DeltaTime / timespan)
        {
            if (rect is not null)
                rect.AnchoredPosition = startPosition + (targetPosition - startPosition) * t;
            SetColours(fadeIn ? t : 1f - t);
            yield return null;
        }

        if (rect is not null)
            rect.AnchoredPosition = targetPosition;
        SetColours(fadeIn ? 1f : 0f);
        if (fadeIn)
            RunTutorialStage();
        else
            SceneObject.SetActive(false);
    }

    // 1 is full colour, 0 the clear one.
    private void SetColours(float amount)
    {
        if (FirstMessage is not null)
            FirstMessage.Color = Color.Lerp(FirstMessageClear, FirstMessageColor, amount);
        if (SecondMessage is not null)
            SecondMessage.Color = Color.Lerp(SecondMessageClear, SecondMessageColor, amount);
    }
}
