using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Practice;

namespace Ostrelan.Game.Tests.Match;

/// <summary>Offline practice in one process: the player, the nine bots on their teams and spawn points, and the end by time.</summary>
public sealed class PracticeGameTests : GameTest
{
    private const string Map = "practice_test";

    private readonly Lockstep _lockstep = new();
    private readonly FakeAssets _assets = new();
    private readonly OfflineContent _content;
    private PracticeGame? _game;

    public PracticeGameTests()
    {
        // The tables and starting soldiers the client ships with (the build copies them as they are).
        _content = OfflineContent.Find(RepositoryContent.Root)!;
        Assert.True(_content.LoadTables());
        PersistentData.GameInfo.Init();
        NPCBehaviour.NameRandom = new Random(7);
    }

    public override void Dispose()
    {
        _lockstep.ShutdownAll();
        foreach (VorlaData table in new VorlaData[] { Units.Instance, UnitParameters.Instance, Weapons.Instance, WeaponParameters.Instance })
            table.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>A map of the given spawn points, (team, role) each, with a 3-second game and a warm-up practice skips.</summary>
    private static void RegisterMap(params (Team Team, Role Role)[] spawns)
    {
        SceneManager.Register(Map, scene =>
        {
            var parameters = new SceneObject(MapParameters.ObjectName).AddComponent<MapParameters>();
            parameters.WarmupTime = 5;
            parameters.GameTime = 3;
            parameters.DefaultWinningTeam = Team.Team2;
            // Ground on a level layer that the soldiers stand on.
            const int levelLayer = 8;
            new SceneObject("References").AddComponent<ReferencesScript>().LevelCollisionMask = 1 << levelLayer;
            var ground = new SceneObject("Ground") { Layer = levelLayer };
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            var parent = new SceneObject("Spawn Points");
            for (int i = 0; i < spawns.Length; i++)
            {
                var so = new SceneObject($"{spawns[i].Team} {spawns[i].Role} {i}");
                so.SetActive(false);
                so.Transform.SetParent(parent.Transform, worldPositionStays: false);
                so.Transform.Position = new Vector3(i * 10f, 0f, spawns[i].Team == Team.Team1 ? -40f : 40f);
                var point = so.AddComponent<SpawnPoint>();
                point.Team = spawns[i].Team;
                point.Role = spawns[i].Role;
                so.SetActive(true);
            }
        });
    }

    /// <summary>Four riflemen's, two snipers' and two scouts' points per team, as a full map has.</summary>
    private static (Team, Role)[] FullMap() =>
        new[] { Team.Team1, Team.Team2 }
            .SelectMany(t => new[] { Role.Rifle, Role.Rifle, Role.Rifle, Role.Rifle, Role.Rezava, Role.Rezava, Role.Scout, Role.Scout }.Select(r => (t, r)))
            .ToArray();

    private PracticeGame Start(OfflineAccount account, int seed = 3)
    {
        _game = PracticeGame.Start(new PracticeGame.Setup(Map, account)
        {
            Bind = c =>
            {
                c.Bind<IMatchLevelContent>().FromInstance(new SharedLevel()).AsSingle();
                c.Bind<ISoldierAssets>().FromInstance(_assets).AsSingle();
            },
            PrepareNetwork = m => _lockstep.Add(m, new FaultProfile(), 1),
        });
        _game.Bots!.Random = new Random(seed);
        return _game;
    }

    private OfflineAccount StartingSoldiers() => _content.LoadAccount();

    private void RunUntil(Func<bool> condition, int frames = 2000) => _lockstep.RunUntil(condition, frames, 0.05f);

    [Theory]
    [InlineData(Config.Environment.Offline)]
    [InlineData(Config.Environment.Dev)]
    public void A_practice_match_fills_both_teams_with_bots_and_ends_by_time(Config.Environment environment)
    {
        Config.ENV = environment;
        RegisterMap(FullMap());
        var created = new List<NPCBehaviour>();
        var ended = new List<GameManager>();
        NPCBehaviour.OnCreateNPC += created.Add;
        GameManager.OnEndGame += ended.Add;
        OfflineAccount account = StartingSoldiers();
        Assert.Equal([1, 3, 5, 7, 9, 11], account.Soldiers.Select(s => s.UnitDataId));
        PracticeGame game = Start(account);

        RunUntil(() => GameManager.Instance is { Ended: true });

        GameManager manager = GameManager.Instance!;
        Assert.Equal((Team.Team2, VictoryType.Time), (manager.WinningTeam, manager.VictoryType));
        Assert.Equal([manager], ended);
        Assert.Equal(GameInfo.Game.GameEnded, PersistentData.GameInfo.GameState);

        // The player plays the last soldier owned, on the first team.
        LobbyPlayer player = Assert.Single(game.Network.LobbyPlayers.Values);
        Assert.Equal((OfflineAccount.DefaultUserId, Team.Team1, 11), (player.PlayerId, player.Team, player.Character!.UnitDataId));
        Assert.Single(game.Network.Players);

        // Nine bots, alternating from the second team, each announced once and registered.
        IReadOnlyList<NPCBehaviour> bots = game.Bots!.Npcs;
        Assert.Equal(NpcManager.NumberOfNpcs, bots.Count);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i % 2 == 0 ? Team.Team2 : Team.Team1), bots.Select(b => b.Team));
        Assert.Equal(bots.OrderBy(b => b.EntityId), created.OrderBy(b => b.EntityId));
        Assert.Equal(bots.Select(b => b.EntityId).Order(), game.Network.NPCs.Keys.Order());
        Assert.All(bots, b => Assert.True(b.IsReady && b.IsNPC && !b.IsPlayer && b.HasControl));

        // The player (a scout) is no sniper, so each team gets exactly one sniper bot: its first.
        Assert.Equal(Role.Rezava, bots[0].Role);
        Assert.Equal(Role.Rezava, bots[1].Role);
        Assert.Equal(1, bots.Count(b => b.Team == Team.Team1 && b.Role == Role.Rezava));
        Assert.Equal(1, bots.Count(b => b.Team == Team.Team2 && b.Role == Role.Rezava));

        // Each bot stands on a point of its own team, of its role (or a rifleman's), one bot per point; the
        // player's soldier stands on another.
        var points = SceneObject.FindObjectsOfType<SpawnPoint>().ToList();
        var taken = new HashSet<SpawnPoint>();
        foreach (NPCBehaviour bot in bots)
        {
            SpawnPoint point = Assert.Single(points, p => p.Transform.Position == bot.Transform.Position);
            Assert.Equal(bot.Team, point.Team);
            Assert.True(point.Role == bot.Role || point.Role == Role.Rifle, $"{bot} of role {bot.Role} stands on {point}");
            Assert.True(taken.Add(point));
        }
        Assert.DoesNotContain(points.Where(taken.Contains), p => p.Transform.Position == player.PlayerBehaviour!.Transform.Position);

        // Every bot plays the first owned soldier of its role, with its role's fixed model.
        Assert.All(bots, b => Assert.Equal(account.Soldiers.First(s => s.Data.Role == b.Role), b.Character));
        Assert.All(bots, b => Assert.Contains(NPCBehaviour.ModelName(b.Role), _assets.Asked));
        Assert.All(bots, b => Assert.Equal((NPCBehaviour.Trophies, NPCBehaviour.League), (b.RankXp, b.Rank)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_human_sniper_leaves_its_team_no_sniper_bot_and_bots_take_the_last_soldier_when_none_fits()
    {
        Config.ENV = Config.Environment.Offline;
        RegisterMap(FullMap());
        // The player owns one sniper: he plays it, and every bot gets it too.
        var account = new OfflineAccount("solo", "Solo", [3]);
        PracticeGame game = Start(account);

        RunUntil(() => game.Bots!.Npcs.Count == NpcManager.NumberOfNpcs && game.Bots.Npcs.All(b => b.IsReady));

        Assert.Equal((Team.Team1, Role.Rezava), (game.Network.LobbyPlayers["solo"].Team, game.Network.LobbyPlayers["solo"].Role));
        IReadOnlyList<NPCBehaviour> bots = game.Bots!.Npcs;
        Assert.Equal(Role.Rezava, bots[0].Role);
        Assert.DoesNotContain(bots, b => b.Team == Team.Team1 && b.Role == Role.Rezava);
        Assert.Equal(1, bots.Count(b => b.Team == Team.Team2 && b.Role == Role.Rezava));
        Assert.All(bots, b => Assert.Same(account.Soldiers[0], b.Character));
    }

    [Fact]
    public void Bots_beyond_the_free_spawn_points_are_skipped_with_a_warning()
    {
        Config.ENV = Config.Environment.Offline;
        // The player takes the first team's only point; the second team has a sniper's and a rifleman's.
        RegisterMap((Team.Team1, Role.Rifle), (Team.Team2, Role.Rezava), (Team.Team2, Role.Rifle));
        PracticeGame game = Start(StartingSoldiers());

        RunUntil(() => Log.Lines.Count(l => l.Message.StartsWith("No spawnPoint for ", StringComparison.Ordinal)) == 7);
        _lockstep.Run(0.5);

        IReadOnlyList<NPCBehaviour> bots = game.Bots!.Npcs;
        Assert.Equal([(Team.Team2, Role.Rezava), (Team.Team2, bots[1].Role)], bots.Select(b => (b.Team, b.Role)));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == "No spawnPoint for Rezava in Team1");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_practice_map_with_room_for_no_bot_ends_as_the_lone_team_s_elimination_win()
    {
        Config.ENV = Config.Environment.Offline;
        RegisterMap((Team.Team1, Role.Rifle));
        PracticeGame game = Start(StartingSoldiers());

        RunUntil(() => GameManager.Instance is { Ended: true });

        Assert.Empty(game.Bots!.Npcs);
        Assert.Equal((Team.Team1, VictoryType.Elimination), (GameManager.Instance!.WinningTeam, GameManager.Instance.VictoryType));
    }
}
