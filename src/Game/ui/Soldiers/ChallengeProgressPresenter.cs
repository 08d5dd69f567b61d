/*
 * Connects the popup's buy button to its controller: Init builds the controller with the optional
 * sounds, Initialize adds the click handler, and OnDestroy removes that same handler before the
 * base clean-up, while a missing button or controller turns the step into nothing.
 */
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Controllers;

namespace VeskCo.Osk.UI.Presenters;

/// <summary>The challenge progress popup: its buy button plays the battle sound.</summary>
public class ChallengeProgressPresenter : Presenter<ChallengeProgressController>
{
    public Button? _buyButton;

    [Inject]
    public void Init([InjectOptional] UISounds? sounds) => _controller = new ChallengeProgressController(sounds);

    public override void Initialize()
    {
        base.Initialize();
        _buyButton?.OnClick.AddListener(OnBuyButtonClicked);
    }

    protected override void OnDestroy()
    {
        _buyButton?.OnClick.RemoveListener(OnBuyButtonClicked);
        base.OnDestroy();
    }

    public void OnBuyButtonClicked() => _controller?.PlayBattleSound();
}
