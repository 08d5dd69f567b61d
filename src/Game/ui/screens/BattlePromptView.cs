using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The prompt that shows a new player the way to battle: accept runs the same start as the battle tab's
/// battle button (without its soldier check and event), dismiss only closes it. Its message bobs while shown;
/// its hide always reaches its listeners.
/// </summary>
public class BattlePromptView : View
{
    public const float BobHeight = 15f;
    public const float BobSeconds = 1.25f;
    public const float BobPause = 0.2f;

    public View? PromptMessage;

    private StartGame? _startGame;
    private GameClientStartEnterQueue? _enterQueue;
    private RequirementTagCheckStarted? _tagCheckStarted;
    private RequirementTagCheckFinished? _tagCheckFinished;
    private UISounds? _uiSounds;
    private Sequence? _messageAnimation;

    public Sequence? MessageAnimation => _messageAnimation;

    /// <summary>Where a menu that makes its match launch on first use hands it over, when none was injected.</summary>
    public Func<StartGame?>? GameStarter { get; set; }

    private StartGame? Launch => _startGame is { IsDestroyed: false } launch ? launch : GameStarter?.Invoke();

    [Inject]
    public void Init([InjectOptional] StartGame? startGame, [InjectOptional] GameClientStartEnterQueue? enterQueue,
        [InjectOptional] RequirementTagCheckStarted? tagCheckStarted, [InjectOptional] RequirementTagCheckFinished? tagCheckFinished,
        [InjectOptional] UISounds? uiSounds)
    {
        _startGame = startGame;
        _enterQueue = enterQueue;
        _tagCheckStarted = tagCheckStarted;
        _tagCheckFinished = tagCheckFinished;
        _uiSounds = uiSounds;
    }

    public void StartBattle()
    {
        if (Launch is { } launch)
        {
            RequirementTagChecker.TagCheck(launch, () => _tagCheckFinished?.Fire(), (tag, tags) => _tagCheckStarted?.Fire(tag, tags),
                RequirementTagChecker.OnlineTag);
            launch.ShowOnlineQueue();
        }
        _enterQueue?.Fire();
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("battle_button_prompt_accept"));
        Hide();
    }

    public void SkipTutorial()
    {
        _uiSounds?.PlayClickSound();
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("battle_button_prompt_dismiss"));
        Hide();
    }

    /// <summary>Set true quietly, then false aloud, so listeners hear the hide even when the field read false.</summary>
    public void Hide()
    {
        IsActive.SetWithoutNotify(true);
        IsActive.Value = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CreateMessageAnimation();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _messageAnimation?.Kill(complete: false);
        _messageAnimation = null;
    }

    public void CreateMessageAnimation()
    {
        if (_messageAnimation is not null || PromptMessage is null)
            return;
        RectTransform rect = PromptMessage.RectTransform;
        _messageAnimation = Tween.Sequence()
            .Append(rect.TweenAnchorPosY(BobHeight, BobSeconds).SetEase(Ease.OutSine))
            .Append(rect.TweenAnchorPosY(0f, BobSeconds).SetEase(Ease.OutSine).SetDelay(BobPause))
            .SetLoops(-1, LoopType.Restart);
    }
}
