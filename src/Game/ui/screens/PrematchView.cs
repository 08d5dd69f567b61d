using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI.Interfaces;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The full-screen view between the menu and the match: the deployment view while the player queues, the
/// overview of both teams once the game is created, and under both a tip of the queue feed with its picture,
/// paged by next and previous. It is destroyed as combat begins. Main thread.
/// </summary>
public class PrematchView : View, IBackButtonHandler
{
    public const string DeploymentViewId = "DeploymentView";
    public const string OverviewId = "Overview";
    public const string LobbyLog = "Prematch view: the game is created, the overview shows";
    public const string ShownLog = "Prematch view shows";
    public const string DestroyedLog = "Prematch view destroyed before combat";
    public const string TipBundle = "sprites";
    public const string BadTipLog = "A queue tip's text is not valid composite formatting; shown as written: ";

    public ViewSwitcher? PrematchViewSwitcher;
    public DeploymentView? DeploymentView;
    public Overview? Overview;
    public Label? TipText;
    public Image? TipImage;
    public Sprite? DefaultTipSprite;
    public View? TipPanel;

    public readonly ViewField<bool> IsTipEnabled = new(false);

    private readonly Dictionary<string, Sprite> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _loadedAssets = new();
    private QueueMessageData? _currentTip;
    private int _tipIndex;
    private UISounds? _uiSounds;
    private Coroutine? _tipLoad;

    /// <summary>The tips; the game's queue feed unless set.</summary>
    public Func<QueueMessageFeed>? Feed { get; set; }

    /// <summary>Loads a picture (bundle, asset) and hands the sprite, or none, to the callback; the asset manager's unless set.</summary>
    public Func<string, string, Action<Sprite?>, IEnumerator>? PictureLoader { get; set; }

    /// <summary>Lets a loaded picture go (bundle, asset) when the view is destroyed.</summary>
    public Action<string, string>? PictureUnloader { get; set; }

    public int TipIndex => _tipIndex;

    public QueueMessageData? CurrentTip => _currentTip;

    /// <summary>The pictures loaded by this view, by name.</summary>
    public IReadOnlyDictionary<string, Sprite> Assets => _assets;

    private QueueMessageFeed TipFeed => Feed?.Invoke() ?? QueueMessageFeed.Instance;

    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds) => _uiSounds = uiSounds;

    public bool IsDeploymentViewActive => IsActive.Value && DeploymentView is { IsActive.Value: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        PlatformLog.Log(ShownLog);
        ChooseTip();
    }

    protected override void OnDestroy()
    {
        TipImage?.Sprite = null;
        // The pictures this view loaded go with it; the bundle stays, the abilities' buttons use it too.
        foreach (string name in _loadedAssets)
        {
            _assets.Remove(name);
            PictureUnloader?.Invoke(TipBundle, name);
        }

        _loadedAssets.Clear();
        base.OnDestroy();
    }

    /// <summary>The game was created: the overview of both teams takes the deployment view's place.</summary>
    public void MoveToLobby()
    {
        if (!IsActive.Value)
            IsActive.Value = true;
        PrematchViewSwitcher?.SwitchTo(OverviewId, animate: false);
        PlatformLog.Log(LobbyLog);
    }

    public void DestroyBeforeCombat()
    {
        ViewStackManager.PopViewIfTop(this);
        PlatformLog.Log(DestroyedLog);
        Destroy(SceneObject);
    }

    public void HandleBackEvent()
    {
        if (IsDeploymentViewActive)
            DeploymentView!.HandleBackEvent();
    }

    public void CloseView() => IsActive.Value = false;

    private void ChooseTip()
    {
        var messages = TipFeed.Messages;
        IsTipEnabled.Value = messages.Count > 0;
        TipPanel?.IsActive.Value = IsTipEnabled.Value;
        TipImage?.Enabled = false;
        if (messages.Count == 0)
            return;
        _tipIndex = System.Random.Shared.Next(messages.Count);
        TipFeed.HintIndex = _tipIndex;
        _currentTip = messages[_tipIndex];
        RenderTip();
    }

    public void NextTip()
    {
        _uiSounds?.PlayBattleSound();
        MoveTip(1);
    }

    public void PreviousTip()
    {
        _uiSounds?.PlayBattleSound();
        MoveTip(-1);
    }

    private void MoveTip(int step)
    {
        var messages = TipFeed.Messages;
        if (messages.Count <= 1)
            return;
        _tipIndex = ((_tipIndex + step) % messages.Count + messages.Count) % messages.Count;
        _currentTip = messages[_tipIndex];
        TipFeed.HintIndex = _tipIndex;
        RenderTip();
    }

    /// <summary>Loads the current tip again.</summary>
    public void RenderTip()
    {
        if (_currentTip is not { } tip)
            return;
        if (_tipLoad is not null)
            StopCoroutine(_tipLoad);
        _tipLoad = StartCoroutine(LoadTip(tip));
    }

    /// <summary>The body through composite formatting with no arguments; one that does not format shows as written.</summary>
    public static bool TryFormatBody(string body, out string text)
    {
        try
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, body, Array.Empty<object>());
            return true;
        }
        catch (FormatException)
        {
            text = body;
            return false;
        }
    }

    private IEnumerator LoadTip(QueueMessageData tip)
    {
        yield return null;
        if (!TryFormatBody(tip.Body, out string text))
            PlatformLog.LogWarning(BadTipLog + (tip.Asset.Length > 0 ? tip.Asset : tip.Body));
        TipText?.Text.Value = text;
        TipImage?.Enabled = false;
        if (TipImage is null)
            yield break;
        if (string.IsNullOrEmpty(tip.Asset))
        {
            ShowPicture(DefaultTipSprite);
            yield break;
        }

        if (_assets.TryGetValue(tip.Asset, out Sprite? cached))
        {
            ShowPicture(cached);
            yield break;
        }

        Sprite? loaded = null;
        yield return (PictureLoader ?? LoadFromBundle)(tip.Bundle, tip.Asset, sprite => loaded = sprite);
        if (loaded is not null)
        {
            _assets[tip.Asset] = loaded;
            if (!_loadedAssets.Contains(tip.Asset))
                _loadedAssets.Add(tip.Asset);
        }

        ShowPicture(loaded ?? DefaultTipSprite);
    }

    private void ShowPicture(Sprite? sprite)
    {
        if (TipImage is null)
            return;
        TipImage.Sprite = sprite;
        TipImage.Enabled = true;
    }

    private static IEnumerator LoadFromBundle(string bundle, string asset, Action<Sprite?> done)
    {
        if (AssetManager.Instance is not { } assets)
        {
            done(null);
            yield break;
        }

        if (!assets.IsBundleLoaded(bundle))
            yield return assets.LoadBundleCoroutine(bundle);
        if (!assets.IsBundleLoaded(bundle) || !assets.BundleContains(bundle, asset))
        {
            PlatformLog.LogWarning($"No tip picture \"{asset}\" in the bundle \"{bundle}\"");
            done(null);
            yield break;
        }

        if (assets.GetAssetAsync(bundle, asset, typeof(Sprite)) is not { } request)
        {
            done(null);
            yield break;
        }

        while (!request.IsDone)
            yield return null;
        done(request.Asset as Sprite);
    }

}
