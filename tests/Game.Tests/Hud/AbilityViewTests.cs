/*
 * Plays touches and server messages against the ability button and checks what it shows and asks
 * for. The constructor installs a scripted hand, builds the button on a canvas and joins the view
 * to a BarrierAbility through an AbilityUIController. FakeEntity records the requests that come
 * out. Touch and Lift each step one frame, because the view sees the hand only when a frame runs,
 * while server messages go straight to the ability through IAbilityNetworkEntityHandler.
 */
using System.Numerics;
using Ostrelan.Game.Tests.Combat.Ability;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The ability button, 100 px wide with its centre at (150, 150), over a barrier ability of two charges.</summary>
public sealed class AbilityViewTests : GameTest
{
    private readonly ScriptedInput _hand = new();
    private readonly FakeEntity _entity = new();
    private readonly BarrierAbility _ability;
    private readonly AbilityView _view;

    public AbilityViewTests()
    {
        Input.Source = _hand;
        var root = RectTransform.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        var rect = RectTransform.Create("Ability", root.Transform);
        // With anchors and pivot at zero the position is that of the rect's corner, so the button
        // covers 100 to 200 on both axes: 150 and 160 hit it, 400 misses.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100f, 100f);
        rect.SizeDelta = new Vector2(100f, 100f);
        rect.SceneObject.AddComponent<Image>();
        _view = AbilityView.Build(rect);
        // A built view stays hidden until UseController gives it an ability.
        Assert.False(_view.IsShown);
        _ability = new BarrierAbility(AbilityRows.Model("barrier", 2, cooldown: 20f), _entity, FakeHost.Client());
        _entity.Ability = _ability;
        _ability.Charges = 2;
        _view.UseController(new AbilityUIController(_ability, _view, () => null));
        Frame();
    }

    private void Touch(float x, float y = 150f)
    {
        // The finger index stays 0, so a second call without a Lift is a slide of the same touch,
        // not a new one.
        _hand.SetTouch(0, new Vector2(x, y));
        Frame();
    }

    private void Lift()
    {
        _hand.ReleaseTouch(0);
        Frame();
    }

    [Fact]
    public void Once_set_up_the_button_shows_and_asks_for_the_state()
    {
        Assert.True(_view.IsShown);
        Assert.Equal(1, _entity.SyncRequests);
        _ability.Charges = 1;
        // Read without a frame in between: the label must follow the change of charges at once.
        Assert.Equal("1", _view.ChargesText!.Content);
    }

    [Theory]
    [InlineData(new float[] { }, true)]
    [InlineData(new[] { 400f }, false)]
    [InlineData(new[] { 400f, 160f }, true)]
    public void A_tap_released_on_the_button_asks_and_one_slid_off_does_not(float[] slides, bool asked)
    {
        Touch(150f);
        Assert.True(_view.IsPressed);
        foreach (float x in slides)
            Touch(x);
        // Only the place of release matters: a finger that slid to 400 and came back to 160 still
        // asks.
        Lift();

        Assert.Equal(asked ? [AbilityTrigger.Activate] : Array.Empty<AbilityTrigger>(), _entity.Requests);
    }

    [Fact]
    public void A_press_while_the_local_copy_cannot_activate_does_not_press_the_button()
    {
        ((IAbilityNetworkEntityHandler)_ability).FireTriggerFromServer(AbilityState.Idle, AbilityTrigger.Activate);
        ((IAbilityNetworkEntityHandler)_ability).FireTriggerFromServer(AbilityState.Active, AbilityTrigger.ActivationComplete);
        // The two server triggers brought the ability here without a request from the button, so
        // any request found below would come from the touch.
        Assert.Equal(AbilityState.Cooldown, _ability.State);

        Touch(150f);
        Assert.False(_view.IsPressed);
        Lift();
        Assert.Empty(_entity.Requests);
    }

    [Fact]
    public void The_cooldown_counts_down_whole_seconds_from_its_length_and_a_resync_continues_it()
    {
        ((IAbilityNetworkEntityHandler)_ability).FireTriggerFromServer(AbilityState.Active, AbilityTrigger.ActivationComplete);
        Assert.Equal("20", _view.CountdownText!.Content);
        Assert.True(_view.CooldownFill!.Enabled);
        // 61 frames are about 1.02 s, which leaves 18.98 s. The text rounds up to 19 and the fill
        // is about 0.95. The extra frame keeps the value off the edge between 20 and 19.
        for (int i = 0; i < 61; i++)
            Frame();
        Assert.Equal("19", _view.CountdownText.Content);
        Assert.InRange(_view.CooldownFill.FillAmount, 0.9f, 0.96f);

        // A client that joins later with 4 s spent of the cooldown starts it at 16.
        ((IAbilityNetworkEntityHandler)_ability).UpdateState(AbilityState.Cooldown, Time.GameTime - 4f);
        // This frame brings the remaining time just under 16 s, which still rounds up to 16.
        Frame();
        Assert.Equal("16", _view.CountdownText.Content);
    }

    [Fact]
    public void Idle_shows_the_picture_whole_and_inactive_at_half_alpha_without_fills()
    {
        ((IAbilityNetworkEntityHandler)_ability).FireTriggerFromServer(AbilityState.Active, AbilityTrigger.ChargesFinished);
        // ChargesFinished leaves the ability inactive, which dims the picture and shows neither
        // fill.
        Assert.Equal(AbilityView.HalfAlpha, _view.Picture!.Color);
        Assert.False(_view.CooldownFill!.Enabled || _view.ActiveFill!.Enabled);

        ((IAbilityNetworkEntityHandler)_ability).UpdateState(AbilityState.Idle, Time.GameTime);
        Assert.Equal(AbilityView.BaseColor, _view.Picture.Color);
    }
}
