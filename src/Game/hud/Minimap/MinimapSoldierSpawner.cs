using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Gives every soldier but the local player an icon on the minimap, in the team or enemy colour, once the local
/// player is known (soldiers reported earlier wait in a queue); points the fixed indicator at the watched soldier.
/// A spectating client, which never gets a local player, judges teams against the first soldier it watches.
/// </summary>
public sealed class MinimapSoldierSpawner : Behaviour
{
    private readonly List<CharacterBehaviour> _controllers = new();
    private readonly List<CharacterBehaviour> _alreadyAdded = new();
    private readonly List<MinimapPlayer> _icons = new();
    private CharacterBehaviour? _localPlayer;
    private bool _listening;

    public MinimapHandler? MinimapHandler;

    /// <summary>Makes one soldier icon under the given parent.</summary>
    public Func<Transform, MinimapPlayer>? MinimapSoldierTemplate;

    /// <summary>The fixed icon that marks the watched soldier.</summary>
    public MinimapIcon? PlayerIndicator;

    public Color TeamColor = new(0.35f, 0.75f, 1f);

    public Color EnemyColor = new(1f, 0.3f, 0.25f);

    /// <summary>Whether this client only watches; the session's flag unless set.</summary>
    public Func<bool> IsSpectator { get; set; } = () => PersistentData.IsSpectator;

    public IReadOnlyList<MinimapPlayer> Icons => _icons;

    public int Queued => _controllers.Count;

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        // A handler added late first hears every player already loaded.
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        foreach (NPCBehaviour bot in SceneObject.FindObjectsOfType<NPCBehaviour>())
        {
            if (bot.IsReady)
                OnCreateNPC(bot);
        }
        NPCBehaviour.OnCreateNPC += OnCreateNPC;
        global::CameraTarget.OnChangeTarget += OnChangeTarget;
        if (global::CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        NPCBehaviour.OnCreateNPC -= OnCreateNPC;
        global::CameraTarget.OnChangeTarget -= OnChangeTarget;
    }

    public void OnCreatePlayer(PlayerBehaviour player)
    {
        if (_alreadyAdded.Contains(player))
            return;
        if (!player.IsLocalPlayer)
        {
            HandleNewPlayer(player);
            return;
        }
        SetReference(player);
        RegisterPlayer(player);
    }

    public void OnCreateNPC(NPCBehaviour bot)
    {
        if (!_alreadyAdded.Contains(bot))
            HandleNewPlayer(bot);
    }

    /// <summary>The soldier teams are judged against is known: every queued soldier gets its icon, in order.</summary>
    public void SetReference(CharacterBehaviour reference)
    {
        if (_localPlayer is not null)
            return;
        _localPlayer = reference;
        _alreadyAdded.Add(reference);
        if (!reference.IsLocalPlayer)
            RegisterSoldier(reference);
        foreach (CharacterBehaviour queued in _controllers.ToArray())
            HandleNewPlayer(queued);
        _controllers.Clear();
    }

    public void HandleNewPlayer(CharacterBehaviour character)
    {
        if (_localPlayer is null)
        {
            if (!_controllers.Contains(character))
                _controllers.Add(character);
            return;
        }
        if (ReferenceEquals(character, _localPlayer) || _alreadyAdded.Contains(character))
            return;
        _alreadyAdded.Add(character);
        RegisterSoldier(character);
    }

    private void RegisterSoldier(CharacterBehaviour character)
    {
        if (MinimapHandler is null || MinimapSoldierTemplate is null || _localPlayer is null)
            return;
        MinimapPlayer icon = MinimapSoldierTemplate(MinimapHandler.Content.Transform);
        icon.Player = character;
        icon.DeadSiblingIndex = MinimapHandler.LayerIndex(1);
        bool friend = character.Team == _localPlayer.Team;
        icon.SetColor(friend ? TeamColor : EnemyColor);
        MinimapHandler.RegisterIcon(icon.Icon, character.Transform, MinimapHandler.LayerIndex(friend ? 3 : 4), enableImage: true);
        _icons.RemoveAll(i => i.IsDestroyed);
        _icons.Add(icon);
    }

    private void RegisterPlayer(CharacterBehaviour character)
    {
        if (PlayerIndicator is null || MinimapHandler is null)
            return;
        MinimapHandler.IconSetup(PlayerIndicator, character.Transform);
        PlayerIndicator.EnableImage();
    }

    private void OnChangeTarget(CharacterBehaviour target)
    {
        if (_localPlayer is null && IsSpectator())
            SetReference(target);
        RegisterPlayer(target);
    }
}
