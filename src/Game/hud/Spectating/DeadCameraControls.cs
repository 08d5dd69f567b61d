using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Tavrin.Rezava.Camera.Modes;
using VeskCo.Game.Character;

/// <summary>
/// The spectating screen: after the death camera it follows a live teammate ("SPECTATING: " and his name), with
/// next and previous buttons, and turns the quit button on; a spectator-only client follows anyone of either team.
/// </summary>
/// <remarks>Main thread. Subscribes while enabled; the match end destroys its object.</remarks>
public sealed class DeadCameraControls : Behaviour
{
    public const string SpectatingPrefix = "SPECTATING: ";

    private readonly List<CharacterBehaviour> _livePlayers = new();
    private bool _listening;

    /// <summary>The spectating screen, shown while spectating.</summary>
    public SceneObject? Wrapper;

    public Button? rightButton;

    public Button? leftButton;

    public UIHomeButton? MainMenuUIButton;

    public Text? SpectatingUsername;

    /// <summary>The death camera's fade, handed to the scene's reference record when the map loads.</summary>
    public CanvasGroup? FadeOutImage;

    public IReadOnlyList<CharacterBehaviour> LivePlayers => _livePlayers;

    /// <summary>The local soldier; none on a spectator-only client.</summary>
    public CharacterBehaviour? Player { get; private set; }

    /// <summary>The character followed; the local soldier until spectating starts.</summary>
    public CharacterBehaviour? Target { get; private set; }

    public CameraTarget? CameraTarget { get; set; }

    public CameraModeController? CameraModeController { get; set; }

    /// <summary>This process is a spectator-only client, read once when created.</summary>
    public bool IsSpectator { get; private set; }

    public bool IsSpectating { get; private set; }

    protected override void Awake()
    {
        IsSpectator = PersistentData.IsSpectator;
        rightButton?.OnClick.AddListener(FollowNextTarget);
        leftButton?.OnClick.AddListener(FollowPrevTarget);
    }

    private CameraTarget? Pivot => CameraTarget is not null && CameraTarget ? CameraTarget : CameraTarget = CameraTarget.Current;

    private CameraModeController? Modes => CameraModeController is not null && CameraModeController
        ? CameraModeController
        : CameraModeController = global::CameraModeController.Current;

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        global::CameraModeController.OnChangeMode += OnChangeMode;
        PlayerBehaviour.OnCreatePlayer += OnCreateCharacter;
        NPCBehaviour.OnCreateNPC += OnCreateCharacter;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        GameManager.OnLoadGame += OnLoadGame;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        global::CameraModeController.OnChangeMode -= OnChangeMode;
        PlayerBehaviour.OnCreatePlayer -= OnCreateCharacter;
        NPCBehaviour.OnCreateNPC -= OnCreateCharacter;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        GameManager.OnLoadGame -= OnLoadGame;
        GameManager.OnEndGame -= OnEndGame;
        if (Player is not null && Player && Player.PlayerLife is { } life)
            life.OnDead -= OnPlayerDead;
    }

    private void OnLoadGame(GameManager manager)
    {
        if (FadeOutImage is not null && VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>() is { FadeOutImage: null } references)
            references.FadeOutImage = FadeOutImage;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player) => SetPlayer(player);

    /// <summary>The local soldier: followed until spectating starts, his death refreshes the candidates.</summary>
    public void SetPlayer(CharacterBehaviour player)
    {
        if (Player is not null && Player && Player.PlayerLife is { } previous)
            previous.OnDead -= OnPlayerDead;
        Player = player;
        Target = player;
        if (player.PlayerLife is { } life)
            life.OnDead += OnPlayerDead;
    }

    private void OnPlayerDead(object? sender, CharacterBehaviourEventArg args) => UpdateLivePlayers();

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    private void OnCreateCharacter(CharacterBehaviour character)
    {
        if (!IsSpectator)
            return;
        if (IsSpectating || GameManager.Instance is not { Loaded: true })
        {
            UpdateLivePlayers();
            return;
        }
        Activate();
        Modes?.SetCameraMode(CameraMode.SpectatorThirdPerson);
    }

    private void OnCreateCharacter(PlayerBehaviour player) => OnCreateCharacter((CharacterBehaviour)player);

    private void OnCreateCharacter(NPCBehaviour bot) => OnCreateCharacter((CharacterBehaviour)bot);

    /// <summary>The mode controller's switch: the spectating screen comes with the spectator view after a death camera.</summary>
    public void OnChangeMode(CameraModeController controller, CameraMode previous, CameraMode next)
    {
        if (previous == CameraMode.Dead && next == CameraMode.SpectatorThirdPerson && !IsSpectating)
            Activate();
        else if (IsSpectating && IsSpectatorMode(previous) && next is CameraMode.Overview or CameraMode.Dead)
            Deactivate();
    }

    private static bool IsSpectatorMode(CameraMode mode) =>
        mode is CameraMode.SpectatorThirdPerson or CameraMode.SpectatorFirstPerson or CameraMode.SpectatorPanning;

    public void Activate()
    {
        Wrapper?.SetActive(true);
        if (MainMenuUIButton is not null && MainMenuUIButton)
            MainMenuUIButton.ChangeState(true);
        UpdateLivePlayers();
        FollowNextTarget();
        IsSpectating = true;
    }

    public void Deactivate()
    {
        Wrapper?.SetActive(false);
        if (MainMenuUIButton is not null && MainMenuUIButton)
            MainMenuUIButton.ChangeState(false);
        IsSpectating = false;
    }

    /// <summary>The living characters to follow, from the game network's soldiers and bots.</summary>
    public void UpdateLivePlayers()
    {
        GameNetwork? network = GameNetwork.Instance;
        UpdateLivePlayers(network?.Players.Values.OfType<CharacterBehaviour>() ?? [], network?.NPCs.Values.OfType<CharacterBehaviour>() ?? []);
    }

    /// <summary>
    /// The living characters to follow, in the given order: the local soldier's teammates (soldiers, then ready
    /// bots), or everyone on a spectator-only client. The buttons work only with more than one to choose from.
    /// </summary>
    public void UpdateLivePlayers(IEnumerable<CharacterBehaviour> soldiers, IEnumerable<CharacterBehaviour> bots)
    {
        _livePlayers.Clear();
        CharacterBehaviour? player = Player is not null && Player ? Player : null;
        foreach (CharacterBehaviour soldier in soldiers)
        {
            if (soldier && !soldier.IsDead && (player is null || soldier.Team == player.Team) && !ReferenceEquals(soldier, player))
                _livePlayers.Add(soldier);
        }
        foreach (CharacterBehaviour bot in bots)
        {
            if (bot && !bot.IsDead && bot.IsReady && (player is null || bot.Team == player.Team))
                _livePlayers.Add(bot);
        }
        bool choice = _livePlayers.Count > 1;
        if (rightButton is not null)
            rightButton.Interactable = choice;
        if (leftButton is not null)
            leftButton.Interactable = choice;
    }

    public void FollowNextTarget()
    {
        if (_livePlayers.Count == 0)
            return;
        int i = Target is null ? -1 : _livePlayers.IndexOf(Target);
        Target = _livePlayers[i + 1 >= _livePlayers.Count ? 0 : i + 1];
        ShowTarget(Target);
    }

    public void FollowPrevTarget()
    {
        if (_livePlayers.Count == 0)
            return;
        int i = (Target is null ? -1 : _livePlayers.IndexOf(Target)) - 1;
        Target = _livePlayers[i < 0 ? _livePlayers.Count - 1 : i];
        ShowTarget(Target);
    }

    public void ShowTarget(CharacterBehaviour character)
    {
        Pivot?.SetTarget(character);
        string text = SpectatingPrefix + character.Name.ToUpperInvariant();
        if (SpectatingUsername is not null)
            SpectatingUsername.Content = text;
        PlatformLog.Log(text);
    }

    protected override void OnDestroy()
    {
        _livePlayers.Clear();
        Player = null;
        Target = null;
        CameraTarget = null;
        CameraModeController = null;
        MainMenuUIButton = null;
    }
}
