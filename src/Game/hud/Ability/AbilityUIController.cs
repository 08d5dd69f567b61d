/*
 * Carries an ability's state to the button and the button's tap to the ability. A constructor
 * either has the ability at once or waits for the entity's creation event; both ways lead to
 * FinishSetUp, which hooks the events and starts loading the picture. When loading ends, with or
 * without a picture, the button is revealed and the live state requested. From then on state and
 * charge events redraw the view, and a reconnection asks for the state again. Dispose unhooks it
 * all and must be called, since two of the events are static.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.UI;
using Tavrin.Log;
using Tavrin.Network;
using Tavrin.Util;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Ability;

/// <summary>
/// Connects the ability button to the local player's ability: waits for its entity, loads its picture, and turns
/// the ability's states and charges into the button's looks. Main thread.
/// </summary>
public sealed class AbilityUIController : IDisposable
{
    private readonly AbilityView _buttonView;
    private readonly string _localPlayerId;
    /// <summary>
    /// A function rather than an instance, so the asset manager is looked up when the picture load
    /// begins, not when the controller is made.
    /// </summary>
    private readonly Func<AssetManager?> _assets;
    private IClientAbility? _ability;
    /// <summary>
    /// True while OnLocalEntityCreated is subscribed, so that StopWaiting unsubscribes once and may
    /// be called at any time.
    /// </summary>
    private bool _waiting;
    private bool _connectHooked;
    /// <summary>
    /// Tells LoadPicture, which Dispose doesn't stop, that it must no longer touch the view when it
    /// resumes.
    /// </summary>
    private bool _disposed;

    public AbilityUIController(string localPlayerId, AbilityView view) : this(localPlayerId, view, null)
    {
    }

    /// <param name="localPlayerId">The local player's id; empty takes the first local entity announced, which is the local player's by construction.</param>
    public AbilityUIController(string localPlayerId, AbilityView view, Func<AssetManager?>? assets)
    {
        _buttonView = view;
        _localPlayerId = localPlayerId;
        _assets = assets ?? (() => AssetManager.Instance);
        // The entity may exist before the button does, in which case its creation event has
        // already passed. An empty id can't be looked up, so it goes straight to waiting.
        if (localPlayerId.Length > 0 && AbilityNetworkEntity.TryGetAbilityEntity(localPlayerId, out var entity) && entity.Ability is IClientAbility ability)
        {
            FinishSetUp(ability);
            return;
        }
        AbilityNetworkEntity.LocalAbilityNetworkEntityCreated += OnLocalEntityCreated;
        _waiting = true;
    }

    /// <summary>A controller for an ability already at hand (an offline entity's, say), with no entity to wait for.</summary>
    public AbilityUIController(IClientAbility ability, AbilityView view, Func<AssetManager?>? assets)
    {
        _buttonView = view;
        _localPlayerId = string.Empty;
        _assets = assets ?? (() => AssetManager.Instance);
        FinishSetUp(ability);
    }

    public AbilityModel? Model => _ability?.Model;

    public IClientAbility? Ability => _ability;

    private void OnLocalEntityCreated(AbilityNetworkEntity entity, string playerId)
    {
        // An entity with another id is logged and the wait goes on, because this returns before
        // StopWaiting. With an empty id the check is skipped.
        if (_localPlayerId.Length > 0 && playerId != _localPlayerId)
        {
            Log.Error("IDs don't match");
            return;
        }
        // Unsubscribes before the setup, so a later announcement can't hook the handlers a second
        // time.
        StopWaiting();
        if (entity.Ability is IClientAbility ability)
            FinishSetUp(ability);
    }

    private void StopWaiting()
    {
        if (!_waiting)
            return;
        _waiting = false;
        AbilityNetworkEntity.LocalAbilityNetworkEntityCreated -= OnLocalEntityCreated;
    }

    private void FinishSetUp(IClientAbility ability)
    {
        _ability = ability;
        // The handlers are hooked before the picture loads, so a state or charge change arriving
        // meanwhile is already drawn on the still hidden button.
        ability.StateChanged += OnStateChanged;
        ability.ChargesChanged += OnChargesChanged;
        GameNetwork.Events.OnConnect += OnConnect;
        _connectHooked = true;
        CoroutineRunner.Run(LoadPicture(ability.Model));
    }

    private IEnumerator LoadPicture(AbilityModel model)
    {
        // Stays null when there is no asset manager or the load fails; the button is then revealed
        // without a picture and can still be used.
        Sprite? sprite = null;
        if (_assets() is { } assets)
        {
            var request = new SpriteRequest();
            yield return LoadSprite(assets, model.SpriteBundle, model.SpriteName, request);
            sprite = request.Sprite;
        }
        else
        {
            Log.Error("No asset manager: the ability button has no picture");
        }
        // Loading can take many frames, in which the controller may be disposed or the view
        // destroyed, so both are checked again before drawing.
        if (_disposed || !_buttonView)
            yield break;
        _buttonView.SetSprite(sprite);
        _buttonView.FinishSetUp();
        // Comes last so that the answer is drawn on a button that is ready; until it arrives, the
        // looks are whatever earlier events left.
        RefreshState();
    }

    /// <summary>The result of <see cref="LoadSprite"/>.</summary>
    public sealed class SpriteRequest
    {
        public Sprite? Sprite { get; set; }
    }

    /// <summary>
    /// The picture named by downloaded data: the bundle must be one the manifest lists and the picture one its
    /// manifest holds; any other name is logged and gives none, and no name is ever taken as a path.
    /// </summary>
    public static IEnumerator LoadSprite(AssetManager assets, string bundleName, string spriteName, SpriteRequest result)
    {
        if (!BundlePaths.IsValidBundleName(bundleName))
        {
            Log.Error($"Ability picture: \"{bundleName}\" is not a bundle name");
            yield break;
        }
        // The manifest is loaded on first need. The check after it covers both a manifest that
        // failed to load and one that lacks the bundle.
        if (assets.Manifest is null)
            yield return assets.LoadManifest();
        if (assets.Manifest is not { } manifest || !manifest.GetAllAssetBundles().Contains(bundleName, StringComparer.Ordinal))
        {
            Log.Error($"Ability picture: no bundle \"{bundleName}\" in the bundle list");
            yield break;
        }
        if (!assets.IsBundleLoaded(bundleName))
            yield return assets.LoadBundleCoroutine(bundleName);
        // The same test as before the load, now asking whether it worked: the coroutine itself
        // gives no result here.
        if (!assets.IsBundleLoaded(bundleName))
        {
            Log.Error($"Ability picture: bundle \"{bundleName}\" could not be loaded");
            yield break;
        }
        if (!assets.BundleContains(bundleName, spriteName))
        {
            Log.Error($"Ability picture: bundle \"{bundleName}\" has no asset \"{spriteName}\"");
            yield break;
        }
        if (assets.GetAssetAsync(bundleName, spriteName, typeof(Sprite)) is not { } request)
            yield break;
        while (!request.IsDone)
            yield return null;
        // An asset of another type becomes null through the cast and is logged, rather than
        // throwing inside the coroutine.
        result.Sprite = request.Asset as Sprite;
        if (result.Sprite is null)
            Log.Error($"Ability picture: \"{spriteName}\" of bundle \"{bundleName}\" is not a picture");
    }

    /// <summary>
    /// False while there is no ability, that is before setup and after Dispose, so the button
    /// ignores presses then.
    /// </summary>
    public bool CanRequestAbilityActivation() => _ability is { } ability && ability.CanFireTrigger(AbilityTrigger.Activate);

    public void RequestAbilityActivation()
    {
        // Asked again although the press already asked, because the state may have changed between
        // press and release.
        if (CanRequestAbilityActivation())
            _ability!.RequestFireTrigger(AbilityTrigger.Activate);
    }

    /// <summary>Asks the server for the live state, charges and time spent; again after every reconnection.</summary>
    public void RefreshState() => _ability?.RequestSyncState();

    private void OnConnect(GameNetwork network, NetworkConnection connection) => RefreshState();

    /// <summary>
    /// The seconds are the time already spent in the state, so a timer joined midway starts partway
    /// through.
    /// </summary>
    private void OnStateChanged(AbilityState state, float seconds)
    {
        if (!_buttonView || _ability is not { } ability)
            return;
        AbilityModel model = ability.Model;
        switch (state)
        {
            // Has no looks of its own: the button keeps what the previous state drew.
            case AbilityState.Postactivation:
                break;
            case AbilityState.Inactive:
                _buttonView.DisplayInactive();
                break;
            case AbilityState.Idle:
                _buttonView.DisplayIdle();
                break;
            case AbilityState.Active:
                // The fill spans the delay and the effect together. With a delay of 1, a duration
                // of 4 and 2 seconds spent, the total is 5 and the fill starts at 1 - 2/5 = 0.6.
                _buttonView.DisplayActiveTimer(seconds, model.ActivationDelay + model.AbilityDuration);
                break;
            case AbilityState.Cooldown:
                _buttonView.DisplayCooldownTimer(seconds, model.CooldownDuration);
                break;
            default:
                throw new ArgumentOutOfRangeException("newState", state, "not an ability state");
        }
    }

    private void OnChargesChanged(int charges)
    {
        if (_buttonView)
            _buttonView.UpdateChargesText(charges);
    }

    public void Dispose()
    {
        _disposed = true;
        StopWaiting();
        if (_ability is { } ability)
        {
            ability.StateChanged -= OnStateChanged;
            ability.ChargesChanged -= OnChargesChanged;
        }
        // With the ability gone, RefreshState, activation requests and late state changes do
        // nothing.
        _ability = null;
        if (_connectHooked)
            GameNetwork.Events.OnConnect -= OnConnect;
        _connectHooked = false;
    }
}
