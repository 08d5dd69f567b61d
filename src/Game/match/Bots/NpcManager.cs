using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Models;
using VeskCo.Osk.Managers;

/// <summary>
/// Fills an offline practice game with bots: once the level has loaded (and the players have their spawn
/// points), it creates nine bots on alternating teams, each with a role its side needs, a soldier of the
/// local player that fits the role and the best free spawn point. Lives on the network root's scene object
/// of a single-player game. Main thread.
/// </summary>
public sealed class NpcManager : Behaviour
{
    public const int NumberOfNpcs = 9;

    /// <summary>The name of the bots' entity template among the network manager's templates.</summary>
    public const string NpcTemplateName = "NPC";

    private SceneObject? _npcPrefab;
    private List<IMatchBot> _npcList = new();
    private IPlayerCharacterService? _playerCharacterService;
    private NetworkManager? _networkManager;
    // Metres in front of the local player's soldier at which the first enemy bot stands, facing it; none
    // leaves every bot on its spawn point. For a target a player (or a script) finds at once.
    private float? _firstEnemyAhead;

    /// <summary>The role draws; tests set a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The bots created, in creation order.</summary>
    public IReadOnlyList<IMatchBot> Bots => _npcList;

    /// <summary>The level's batch of bots has been tried, whether or not each found a spawn point.</summary>
    public bool HasSpawned { get; private set; }

    [Inject]
    public void InitContainer([InjectOptional] IPlayerCharacterService? playerCharacterService, [InjectOptional] MatchRootOptions? options)
    {
        _playerCharacterService = playerCharacterService;
        _firstEnemyAhead = options?.FirstEnemyAhead;
    }

    protected override void Awake()
    {
        _npcList = new List<IMatchBot>();
        _networkManager = GetComponent<NetworkManager>();
    }

    protected override void OnEnable() => GameManager.OnLoadGame += OnLoadGame;

    protected override void OnDisable() => GameManager.OnLoadGame -= OnLoadGame;

    protected override void OnDestroy() => _npcList.Clear();

    private void OnLoadGame(GameManager manager)
    {
        // Only the match this root serves: tests run other peers' managers in the same process.
        if (_networkManager is not null && !ReferenceEquals(manager.NetworkManager, _networkManager))
            return;
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(CreateNpcsNextFrame());
    }

    // The server hands the players their spawn points in the same event; the bots take what is left.
    private IEnumerator CreateNpcsNextFrame()
    {
        yield return null;
        GetNPCPrefab();
        for (int i = 0; i < NumberOfNpcs; i++)
            CreateNPC(i);
        HasSpawned = true;
    }

    public void CreateNPC(int index)
    {
        Team team = index % 2 == 0 ? Team.Team2 : Team.Team1;
        Role role = GetBestRole(team);
        if (GameNetwork.Instance?.Server?.GetBestSpawnPoint(team, role) is not { } spawnPoint)
        {
            PlatformLog.LogWarning(string.Format("No spawnPoint for {0} in {1}", role, team));
            return;
        }
        if (_networkManager is not { } manager || GetNPCPrefab() is not { } template)
        {
            PlatformLog.LogError("Could not create a bot: no network manager or no template named " + NpcTemplateName);
            return;
        }
        Transform point = spawnPoint.Transform;
        (Vector3 position, Quaternion rotation) = (point.Position, point.Rotation);
        if (_firstEnemyAhead is { } ahead && team == Team.Team2 && !_npcList.Any(n => n.Team == Team.Team2)
            && GameNetwork.Instance?.LobbyPlayers.Values.FirstOrDefault(p => p.Soldier is not null)?.Soldier is { } player)
        {
            Vector3 forward = player.Transform.Forward with { Y = 0f };
            forward = forward == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(forward);
            position = player.Transform.Position + forward * ahead;
            rotation = Rotations.LookRotation(-forward, Vector3.UnitY);
            PlatformLog.Log($"Bot of {team} placed {ahead} m in front of {player.Name}");
        }
        if (manager.Instantiate(template, position, rotation)?.GetComponent<IMatchBot>() is not { } npc)
            return;
        npc.SetTeam(team);
        npc.SetRole(role);
        npc.Character = ChooseCharacter(role);
        npc.Init();
        npc.TakeControl();
        _npcList.Add(npc);
    }

    /// <summary>A sniper while the team has none, human or bot; otherwise a rifleman or a scout at even odds.</summary>
    public Role GetBestRole(Team team)
    {
        int snipers = 0;
        if (GameNetwork.Instance is { } network)
            snipers += network.LobbyPlayers.Values.Count(p => p.Role == Role.Rezava && p.Team == team);
        snipers += _npcList.Count(n => n.Role == Role.Rezava && n.Team == team);
        if (snipers == 0)
            return Role.Rezava;
        return Random.NextDouble() > 0.5 ? Role.Scout : Role.Rifle;
    }

    /// <summary>The local player's first soldier of the role; else the last one owned; none when the player owns none.</summary>
    public PlayerCharacterData? ChooseCharacter(Role role)
    {
        PlayerCharacterData? last = null;
        if (_playerCharacterService is null)
            return null;
        foreach (PlayerCharacterData character in _playerCharacterService.GetCharactersEnumerator())
        {
            if (character.Data.Role == role)
                return character;
            last = character;
        }
        return last;
    }

    /// <summary>The bots' template: the remembered one, else the first registered template named "NPC".</summary>
    public SceneObject? GetNPCPrefab()
    {
        if (_npcPrefab is not null)
            return _npcPrefab;
        _npcPrefab = _networkManager?.Prefabs.FirstOrDefault(p => p.Name == NpcTemplateName);
        return _npcPrefab;
    }

    public override string ToString() => "NpcManager";
}
