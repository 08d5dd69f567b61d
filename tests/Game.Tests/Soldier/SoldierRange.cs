using System.Numerics;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;
using Ostrelan.Game.Tests.Net;
using Tavrin.Network;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// A dedicated server and the clients of alice and bob on loopback, all in one world on one manual clock, on the
/// movement range map; each soldier spawns where the test says and is driven by a scripted movement source.
/// </summary>
internal sealed class SoldierRange : IDisposable
{
    public static readonly Vector3 FloorSpot = new(0f, 0f, 0f);
    public static readonly Vector3 Slope30Foot = new(0f, 0f, 18f);
    public static readonly Vector3 Slope50Foot = new(-30f, 0f, 18f);
    public static readonly Vector3 Ledge5Top = new(30f, 5f, 20f);
    public static readonly Vector3 Ledge10Top = new(50f, 10f, 20f);
    public static readonly Vector3 BeforeWall = new(0f, 0f, -9f);
    public static readonly Vector3 UnderCeiling = new(-30f, 0f, -20f);
    public static readonly Vector3 BobSpot = new(80f, 0f, -60f);

    public const float Speed = 5f;

    public SoldierRange(Vector3 aliceSpawn, Action<FaultProfile>? faults = null, Action<Dictionary<string, float>>? parameters = null)
    {
        Session = new LobbySession();
        Session.Parameters.Values["speed"] = Speed;
        Session.Parameters.Values["crouch_speed"] = 2.5f;
        Session.Parameters.Values["prone_speed"] = 1f;
        Session.Parameters.Values["health"] = 100f;
        parameters?.Invoke(Session.Parameters.Values);
        BuildMap();
        Session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        Alice = Session.Join("alice");
        Bob = Session.Join("bob");
        if (faults is not null)
        {
            faults(Session.Faults[Alice]);
            faults(Session.Faults[Bob]);
        }
        Session.RunUntil(() => Session.Network.LobbyPlayers.Values.All(p => p.Connection is not null), 2000);
        Session.Match.Loaded = true;
        Spawn("alice", aliceSpawn);
        Spawn("bob", BobSpot);
        MatchLifecycle.Loaded(Session.Match);
        Session.RunUntil(() => Peers.All(m => Soldier(m, "alice") is { IsReady: true } && Soldier(m, "bob") is { IsReady: true }), 2000);
        TakeOver();
        // Down on the ground and seen there by every copy.
        Session.RunUntil(() => Peers.All(m => Vector3.Distance(Soldier(m, "alice")!.Transform.Position, Own.Transform.Position) < 0.1f), 2000);
    }

    /// <summary>
    /// Alice's client drives her soldier as the local player's: by the test's joystick, with the continuous
    /// collisions of a local soldier (both clients share this process, so either may have been taken for the
    /// local one), and without the aim's sway turning the heading the test steers by.
    /// </summary>
    public void TakeOver()
    {
        Own.MovementInputController!.AddMovementControls(Joystick);
        var controller = (LegacyCharacterController)Own.CharacterController!;
        controller.Motor.SetCollisionDetectionMode(CollisionDetectionMode.Continuous);
        foreach (IYawEffector sway in controller.YawEffectors.ToArray())
            controller.UnregisterYawEffector(sway);
        controller.ForceSetYaw(0f);
    }

    public LobbySession Session { get; }

    public NetworkManager Alice { get; }

    public NetworkManager Bob { get; }

    public ScriptedMovement Joystick { get; } = new();

    public NetworkManager[] Peers => [Session.ServerManager, Alice, Bob];

    /// <summary>Alice's soldier on her own client.</summary>
    public PlayerBehaviour Own => Soldier(Alice, "alice")!;

    public PlayerBehaviour OnServer => Soldier(Session.ServerManager, "alice")!;

    public PlayerBehaviour OnBob => Soldier(Bob, "alice")!;

    public IEnumerable<PlayerBehaviour> Copies => [Own, OnServer, OnBob];

    public static PlayerBehaviour? Soldier(NetworkManager manager, string player) =>
        LobbySession.Find<PlayerBehaviour>(manager, p => p.PlayerId == player);

    public void Spawn(string player, Vector3 position) =>
        Session.Network.LobbyPlayers[player].CreatePlayer(position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);

    /// <summary>Walks (or runs) in a direction of the soldier's frame; yaw 0 faces +z.</summary>
    public void Move(Vector3 direction, bool run = true) => Joystick.Move(direction, run);

    public void Stop() => Joystick.Stop();

    public void Run(double seconds) => Session.Run(seconds);

    public void RunUntil(Func<bool> condition, int frames = 1000) => Session.RunUntil(condition, frames);

    /// <summary>Every copy of alice's soldier stands within <paramref name="tolerance"/> of her own.</summary>
    public bool Agree(float tolerance = 0.15f) =>
        Copies.All(c => Vector3.Distance(c.Transform.Position, Own.Transform.Position) < tolerance);

    public int Corrections { get; private set; }

    /// <summary>Counts the corrections alice's client receives from now on.</summary>
    public void CountCorrections() => PlayerBehaviour.OnSyncPosition += p =>
    {
        if (ReferenceEquals(p, Own))
            Corrections++;
    };

    /// <summary>Builds the movement range into the active scene.</summary>
    public static void BuildMap()
    {
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        string file = Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "tests", "Game.Tests", "Soldier", "movement_range.scene.json");
        SceneDescription description = SceneDescription.Parse(File.ReadAllText(file), file)
            ?? throw new InvalidDataException("the movement range does not parse");
        SceneBuilder.Build(description, SceneManager.ActiveScene, null);
        Physics.SyncTransforms();
    }

    public void Dispose() => Session.Dispose();
}
