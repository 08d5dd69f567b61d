/*
 * Runs the banner and splash of a staged training through coroutines on one behaviour. NewStage
 * stops the routines in progress and starts one that shows the queued completion text, waits, and
 * then spawns a banner or a splash. A banner's message carries its stage's key and runs it after
 * sliding in, while a splash keeps the key in SplashCloseKey until DismissSplashScreen runs it.
 * SpawnGenericMessage swaps the two message objects through DisplayedMessage and LastMessage.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The banner strip of the training's overlay. For each new stage it first shows the last stage's completion
/// text in green, then slides in the stage's instruction, or covers the screen with the stage's splash until a
/// click after its display time dismisses it. The stage's controls and actions start only then, so the player
/// reads first. Two message objects at most, used in turn. Main thread.
/// </summary>
public sealed class TutorialTopBar : Behaviour
{
    /// <summary>
    /// Must stay below the shortest splashDisplayTime, 1 second, because SplashRoutine waits for
    /// the difference before it fades in the close text.
    /// </summary>
    public const float FADE_TIME = 0.3f;
    public const float COMPLETION_DISPLAY_TIME = 1.2f;

    public static readonly Vector2 DisplayPosition = Vector2.Zero;

    // Messages come from below and leave upwards.
    public static readonly Vector2 SpawnPosition = DisplayPosition + new Vector2(0f, -100f);
    public static readonly Vector2 HidePosition = DisplayPosition + new Vector2(0f, 75f);

    public Tutorial? tutorial;
    public SceneObject? TopBarBackground;
    public SceneObject? ProgressBarContainer;
    public Transform? MessageContainer;
    public Func<Transform, TwoLineMessage>? MessageTemplate;
    public Button? SplashBackground;
    public Text? SplashCloseText;
    public Color SplashCloseTextColor = Color.White;
    public Image? SplashImage;
    public SceneObject? splashImageText;
    public Func<string, Sprite?>? SplashPictures;

    public TwoLineMessage? DisplayedMessage { get; private set; }

    /// <summary>
    /// The message that left last, hidden or still sliding out, which the next spawn reuses. Null
    /// until a second message has been spawned.
    /// </summary>
    public TwoLineMessage? LastMessage { get; private set; }

    public string? QueuedCompletionMessage { get; private set; }

    /// <summary>
    /// The stage that the dismissing click will run; None once it has been handed over.
    /// </summary>
    public TutorialStageKey SplashCloseKey { get; private set; } = TutorialStageKey.None;

    /// <summary>From showing a splash until it can be dismissed.</summary>
    public static float splashDisplayTime => Tutorial.currentStageKey == TutorialStageKey.HoldDevice ? 1f : 2f;

    /// <summary>A splash covers the screen now.</summary>
    public bool SplashShown => SplashBackground is not null && SplashBackground.SceneObject.ActiveSelf;

    public void NewStage(TutorialMission.Stage stage)
    {
        StopAllCoroutines();
        StartCoroutine(NewStageRoutine(stage));
    }

    private IEnumerator NewStageRoutine(TutorialMission.Stage stage)
    {
        if (QueuedCompletionMessage is { } completion)
        {
            SpawnCompletionMessage(completion);
            // Replaced before the wait, so if another NewStage cuts this routine short, this
            // stage's completion text is already queued for it.
            QueuedCompletionMessage = stage.CompletionMessage;
            // 0.3 s of sliding in plus 1.2 s at rest: the text has 1.5 s before the next message
            // pushes it out.
            yield return new WaitForSeconds(COMPLETION_DISPLAY_TIME + FADE_TIME);
        }
        else
        {
            QueuedCompletionMessage = stage.CompletionMessage;
        }

        if (stage.IsSplash)
            ShowSplashScreen(stage);
        else if (stage.PrimaryMessage is { } primary)
            SpawnStandardMessage(primary, stage.SecondaryMessage, stage.Key, false);
    }

    public void SpawnStandardMessage(string firstMessage, string? secondMessage, TutorialStageKey stageToRun, bool splashScreenMessage) =>
        SpawnGenericMessage(firstMessage, false, secondMessage, stageToRun, splashScreenMessage);

    public void SpawnCompletionMessage(string completionMessage) =>
        SpawnGenericMessage(completionMessage, true, null, TutorialStageKey.None, false);

    public void SpawnGenericMessage(string? firstMessage, bool isCompletionMessage, string? secondMessage, TutorialStageKey stageToRun, bool splashScreenMessage)
    {
        // The first spawn creates A and the second creates B while A leaves. The third finds A in
        // LastMessage and refills it while B leaves, so the template is not called again.
        TwoLineMessage? message = LastMessage;
        if (message is null && MessageContainer is not null && MessageTemplate is not null)
        {
            message = MessageTemplate(MessageContainer);
            message.Initialize(tutorial);
        }

        if (message is null)
            return;
        message.SetValues(firstMessage, isCompletionMessage, secondMessage, stageToRun, splashScreenMessage);
        message.SlideInAndDisplay(FADE_TIME, SpawnPosition, DisplayPosition);
        if (DisplayedMessage is null)
        {
            DisplayedMessage = message;
            return;
        }

        LastMessage = DisplayedMessage;
        // Starting to leave also runs a stage key the old message still carries, so replacing a
        // banner in mid-slide does not lose its stage.
        LastMessage.SlideOutAndHide(FADE_TIME, DisplayPosition, HidePosition);
        DisplayedMessage = message;
    }

    public void ShowSplashScreen(TutorialMission.Stage stage)
    {
        StartCoroutine(SplashRoutine(stage));
    }

    private IEnumerator SplashRoutine(TutorialMission.Stage stage)
    {
        Color clear = TwoLineMessage.Clear(SplashCloseTextColor);
        if (SplashCloseText is not null)
            SplashCloseText.Color = clear;
        // Makes DismissSplashScreen ignore clicks until the close text has faded in.
        if (SplashBackground is not null)
            SplashBackground.Interactable = false;
        if (SplashImage is not null && stage.SplashScreenImage is { } picture)
            SplashImage.Sprite = SplashPictures?.Invoke(picture);
        SetSplashImageText(stage);
        SplashCloseKey = stage.Key;
        SpawnGenericMessage(stage.PrimaryMessage, false, stage.SecondaryMessage, TutorialStageKey.None, true);
        TopBarBackground?.SetActive(false);
        ProgressBarContainer?.SetActive(false);
        SplashBackground?.SceneObject.SetActive(true);
        tutorial?.Controls?.ForceStopMovement();
        tutorial?.Controls?.ForceStopAim();
        // Wait and fade together make up the display time: 1.7 + 0.3 = 2 s, or 0.7 + 0.3 = 1 s for
        // HoldDevice.
        yield return new WaitForSeconds(splashDisplayTime - FADE_TIME);
        for (float t = 0f; t < 1f; t += Time.DeltaTime / FADE_TIME)
        {
            if (SplashCloseText is not null)
                SplashCloseText.Color = Color.Lerp(clear, SplashCloseTextColor, t);
            yield return null;
        }

        // The loop ends without drawing t = 1, so the full colour is set here.
        if (SplashCloseText is not null)
            SplashCloseText.Color = SplashCloseTextColor;
        if (SplashBackground is not null)
            SplashBackground.Interactable = true;
        // Pulses the close text while the splash is up: the factor starts at (1 + 2) / 3 = 1,
        // carrying on from the fade without a jump, and falls to (-1 + 2) / 3 = 1/3. One pulse
        // takes 2π / 4, about 1.6 s.
        for (float t = 0f; SplashShown; t += Time.DeltaTime * 4f)
        {
            if (SplashCloseText is not null)
                SplashCloseText.Color = Color.Lerp(clear, SplashCloseTextColor, (MathF.Cos(t) + 2f) / 3f);
            yield return null;
        }
    }

    public void SetSplashImageText(TutorialMission.Stage stage) => splashImageText?.SetActive(stage.Key == TutorialStageKey.AutoShootScreen);

    /// <summary>The splash's click: only once it is interactable; the Ending's stays up while the match unloads.</summary>
    public void DismissSplashScreen()
    {
        if (SplashBackground is not null && !SplashBackground.Interactable)
            return;
        StopAllCoroutines();
        TutorialStageKey key = SplashCloseKey;
        if (key == TutorialStageKey.Ending)
        {
            SplashCloseKey = TutorialStageKey.None;
            tutorial?.RunTutorialStage(TutorialStageKey.Ending);
            return;
        }

        SplashBackground?.SceneObject.SetActive(false);
        TopBarBackground?.SetActive(true);
        ProgressBarContainer?.SetActive(true);
        if (key == TutorialStageKey.None)
            return;
        // Cleared before the call, because clearing it afterwards could wipe the key of a new
        // splash that the stage brings up.
        SplashCloseKey = TutorialStageKey.None;
        tutorial?.RunTutorialStage(key);
    }
}
