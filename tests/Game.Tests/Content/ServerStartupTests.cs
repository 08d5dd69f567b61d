/*
 * Covers a dedicated server from its environment variables to a running match.
 * ServerEnvironmentTests checks how version and group end up in the static Config.
 * ServerStartupTests loads the real server scene on a private copy of the content, steps frames
 * until a log line, an event or a flag shows the expected state, and then inspects the network,
 * the tables and the scene objects. InstallerBindings resolves what the server's container has
 * bound. Environment variables, Config and the network instance are shared by the process, so the
 * constructors prepare them and the Dispose methods clear what the tests have set.
 */
using System.Net;
using System.Net.Sockets;
using Ostrelan.Game.Tests.Data;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Server;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The dedicated server's environment and its start-up against the local services, up to an open port.</summary>
public sealed class ServerEnvironmentTests : GameTest
{
    private static readonly string[] Variables = [ServerEnvironment.GameVersionVariable, ServerEnvironment.GroupVariable];

    /// <summary>
    /// Clears the variables before the test too, so values inherited from the shell that runs the
    /// tests have no effect.
    /// </summary>
    public ServerEnvironmentTests()
    {
        foreach (string name in Variables)
            System.Environment.SetEnvironmentVariable(name, null);
    }

    public override void Dispose()
    {
        foreach (string name in Variables)
            System.Environment.SetEnvironmentVariable(name, null);
        base.Dispose();
    }

    /// <summary>
    /// The version needs a major and a minor part: "45.3.7" gives 45 and 3 with the rest dropped,
    /// while "45" alone is an error. In the rows with an error the version stays at 44.0 and the
    /// environment at Dev.
    /// </summary>
    [Theory]
    [InlineData("45.3", "euwest", 45, 3, Config.Environment.Live, null)]
    [InlineData("45.3.7", "dev-1", 45, 3, Config.Environment.Dev, null)]
    [InlineData("45", "EUWEST", 44, 0, Config.Environment.Dev, "Could not parse into game version: 45")]
    [InlineData("x.3", null, 44, 0, Config.Environment.Dev, "Could not parse into game version: x.3")]
    [InlineData(null, null, 44, 0, Config.Environment.Dev, "VESKCO_GAME_VERSION is not defined")]
    public void The_version_and_group_come_from_the_environment(string? version, string? group, int major, int minor, Config.Environment environment, string? error)
    {
        // A null from the row deletes the variable, which is how the undefined cases are made.
        System.Environment.SetEnvironmentVariable(ServerEnvironment.GameVersionVariable, version);
        System.Environment.SetEnvironmentVariable(ServerEnvironment.GroupVariable, group);

        ServerEnvironment.SetEnvironmentVariables();

        Assert.Equal((major, minor), (Config.MAJOR, Config.MINOR));
        Assert.Equal(environment, Config.ENV);
        Assert.Equal(group ?? ServerEnvironment.LocalGroup, Config.SERVER_ENV);
        // Holds for the error rows too: a bad version is reported but does not stop the process
        // from being a server.
        Assert.True(Config.SERVER);
        if (error is null)
            Assert.Empty(Errors);
        else
            Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Off_the_server_platform_nothing_changes()
    {
        System.Environment.SetEnvironmentVariable(ServerEnvironment.GameVersionVariable, "45.3");
        // The version set above is valid, so a MAJOR still at 44 shows that it was not taken over.
        ServerEnvironment.IsServerPlatform = () => false;

        ServerEnvironment.SetEnvironmentVariables();

        Assert.False(Config.SERVER);
        Assert.Equal(44, Config.MAJOR);
    }
}

/// <summary>
/// Runs the server's start-up against content served from a temporary copy, with a free port and a
/// composed root for each test. The constructor must finish its set-up before a test loads the
/// server scene, because the start-up reads the variables and the bound composition.
/// </summary>
public sealed class ServerStartupTests : DataHostTest
{
    /// <summary>
    /// The constructor sets the first four; the match variables are left to the tests that want a
    /// match. Dispose deletes them all.
    /// </summary>
    private static readonly string[] Variables =
    [
        ServerEnvironment.GroupVariable, ServerEnvironment.GameVersionVariable, GameServerAddress.PortVariable, GameServerAddress.ServerVariable,
        ServerMatchSettings.GameIdVariable, ServerMatchSettings.MapVariable, ServerMatchSettings.PlayersVariable,
    ];

    public ServerStartupTests()
        : base(Path.Combine(Directory.CreateTempSubdirectory("ostrelan-content-").FullName, "content"))
    {
        // The copy lets a test delete a table from the content without touching the repository's
        // own files.
        CopyDirectory(Path.Combine(RepositoryContent.Root, "env"), Path.Combine(ContentDir, "env"));
        CopyDirectory(Path.Combine(RepositoryContent.Root, "json"), Path.Combine(ContentDir, "json"));
        System.Environment.SetEnvironmentVariable(ServerEnvironment.GroupVariable, "localhost");
        System.Environment.SetEnvironmentVariable(ServerEnvironment.GameVersionVariable, "44.0");
        System.Environment.SetEnvironmentVariable(GameServerAddress.PortVariable, FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Comes back as the match's GameIP in the first test.
        System.Environment.SetEnvironmentVariable(GameServerAddress.ServerVariable, "10.1.2.3");
        ServerScene.Register();
        // As the server's root composes it.
        TestRoot.Bind(new ProjectComposition(project => project.Install<ServerInstaller>()));
    }

    public override void Dispose()
    {
        // Shut down first, so the port is released before the next test starts. The null checks
        // cover tests that end without a network.
        GameNetwork.Instance?.NetworkManager?.Shutdown(true);
        foreach (string name in Variables)
            System.Environment.SetEnvironmentVariable(name, null);
        base.Dispose();
    }

    /// <summary>
    /// Read back from the variable, so the tests compare against the same value that the server is
    /// given. It is only usable until Dispose deletes the variable.
    /// </summary>
    private static int Port => int.Parse(System.Environment.GetEnvironmentVariable(GameServerAddress.PortVariable)!, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_server_loads_every_table_then_opens_its_port_with_the_match_entities_and_its_match()
    {
        System.Environment.SetEnvironmentVariable(ServerMatchSettings.GameIdVariable, "local-7");
        System.Environment.SetEnvironmentVariable(ServerMatchSettings.MapVariable, "outpost");
        System.Environment.SetEnvironmentVariable(ServerMatchSettings.PlayersVariable, "alice:c1:1");
        var raised = new List<int>();
        // Subscribed before the scene loads, so the event cannot be missed. One entry is added for
        // each raise, holding its player count, so a list of just 1 means one raise with one
        // player.
        Caddrel.OnMatchReady += players => raised.Add(players.Count);

        SceneManager.LoadSceneNow(Config.ServerScene);
        RunUntil(() => raised.Count > 0, timeoutSeconds: 30);
        Frame();

        Assert.True(GameNetwork.IsServer && !GameNetwork.IsSinglePlayer);
        Assert.Contains(Log.Lines, l => l.Message == "Running server on port " + Port);
        // The key is the failure message, so a table that was not cached is named.
        Assert.All(GameServerLoading.StaticData.Append(ABTestingRepo.Instance), t => Assert.True(IsCached(t), t.Key));
        Assert.NotEmpty(Units.Instance.AllUnits);
        Assert.NotNull(SceneObject.FindObjectOfType<GameLobby>());
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(new[] { 1 }, raised);
        Assert.Equal("local-7", PersistentData.GameInfo.GameID);
        Assert.Equal(("10.1.2.3", Port), (PersistentData.GameInfo.GameIP, PersistentData.GameInfo.GamePort));
        Assert.Equal(MatchRoot.ServerAnimationInterval, Ostrelan.Platform.Animation.AnimationSystem.Current?.StepInterval);
        Assert.Empty(Errors);
    }

    [Fact]
    public void After_its_match_unloads_the_server_restarts_runs_its_start_up_again_and_waits_for_the_next_match()
    {
        System.Environment.SetEnvironmentVariable(ServerMatchSettings.GameIdVariable, "local-8");
        System.Environment.SetEnvironmentVariable(ServerMatchSettings.MapVariable, "outpost");
        System.Environment.SetEnvironmentVariable(ServerMatchSettings.PlayersVariable, "alice:c1:1");
        // The restart goes through the loading scene, which is the active scene at the end of this
        // test.
        LoadingScene.Register();
        var raised = new List<int>();
        Caddrel.OnMatchReady += players => raised.Add(players.Count);
        SceneManager.LoadSceneNow(Config.ServerScene);
        RunUntil(() => raised.Count > 0, timeoutSeconds: 30);
        // Kept to tell the old network root and its match manager from those of the restarted
        // server.
        GameNetwork first = GameNetwork.Instance!;

        GameManager.Instance!.HardQuitGame();
        // The port opens at once; the match manager comes once the start-up has loaded again.
        RunUntil(() => Log.Lines.Count(l => l.Message == "Running server on port " + Port) == 2 && GameManager.Instance is not null && GameManager.Instance != first.GetComponent<GameManager>(), timeoutSeconds: 30);
        Frame();

        // The reference itself is not null; a destroyed object converts to false.
        Assert.False(first, "the network root of the last match is gone");
        Assert.True(GameNetwork.IsServer);
        Assert.Equal(Config.LoadingScene, SceneManager.ActiveScene.Name);
        Assert.NotNull(GameManager.Instance);
        // The settings' match was played: the new server waits for another.
        Assert.Equal(new[] { 1 }, raised);
        Assert.Contains(Log.Lines, l => l.Message == "Match local-8 has been played; waiting for the next");
        // Quit before it started, the match only refuses to call itself ended.
        Assert.All(Errors, e => Assert.StartsWith("GameState cannot go from state ConnectingToGame to GameEnded", e));
    }

    [Fact]
    public void A_table_that_cannot_be_downloaded_holds_the_start_up_while_the_open_port_refuses_joins_as_not_ready()
    {
        // Taking one table out of the served content makes its download fail while the others can
        // still be fetched.
        File.Delete(Path.Combine(ContentDir, "json", "1", "rewards.json"));

        SceneManager.LoadSceneNow(Config.ServerScene);
        // Waits for both signs, the reported failure and the bound port, since neither has to come
        // first.
        RunUntil(() => Errors.Any(e => e.Contains("Could not download data `rewards`")) && !IsFree(Port), timeoutSeconds: 30);

        Assert.True(GameNetwork.IsServer);
        Assert.Contains(Log.Lines, l => l.Message == "Running server on port " + Port);
        Assert.Contains("rewards", GameNetwork.Instance!.Server!.WaitingFor, StringComparison.Ordinal);
        Assert.Null(SceneObject.FindObjectOfType<GameLobby>());
        // Tables load in order: the weapon parameters come before the rewards and are cached, the
        // scene materials come after and must not be.
        Assert.True(IsCached(WeaponParameters.Instance));
        Assert.False(IsCached(SceneMaterials.Instance), "the tables after the failing one wait for it");

        // Tried again and again, but told once per 30 s.
        for (int frame = 0; frame < 20 * 60; frame++)
            Frame();
        // Fails on a second report as well as on none, so the 1200 frames above must not have
        // added another.
        Assert.Single(Errors, e => e.Contains("Could not download data `rewards`"));
    }

    [Fact]
    public void A_taken_port_is_reported_with_its_reason_and_the_server_asks_to_quit_with_a_failure_status()
    {
        // Holds the port on all addresses until the method ends, so the server's own bind must
        // fail.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, Port));

        SceneManager.LoadSceneNow(Config.ServerScene);
        // The quit is only a flag here, so the test process lives on and can read the exit code.
        RunUntil(() => Application.QuitRequested, timeoutSeconds: 30);

        Assert.Equal(GameServerSetup.PortUnavailableExitCode, Application.ExitCode);
        Assert.Contains(Errors, e => e.Contains("Could not start server on port " + Port + ": AddressAlreadyInUse", StringComparison.Ordinal));
        Assert.Null(SceneObject.FindObjectOfType<GameLobby>());
        Assert.DoesNotContain(Log.Lines, l => l.Message.StartsWith("Running server", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_container_resolves_every_binding_it_makes()
    {
        // The loader is not started: only the bindings are under test.
        var root = new SceneObject(GameNetwork.ObjectName);
        // Both components are in the scene before any contract is resolved, as they would be on a
        // running server.
        root.AddComponent<GameNetwork>();
        new SceneObject("Game Manager").AddComponent<GameManager>();
        ProjectContext context = ProjectContext.Create(c => c.Install<ServerInstaller>());

        InstallerBindings.AssertAllResolve(context.Container);
    }

    /// <summary>
    /// Looks for the table's file on disk, so it tells whether the table was stored, not whether it
    /// is in memory.
    /// </summary>
    private static bool IsCached(VorlaData table) => File.Exists(VersionedData.FilePath(table.Key));

    /// <summary>
    /// Tries to bind the port and lets go at once. A SocketException means that someone holds it;
    /// other exceptions pass through to the test.
    /// </summary>
    private static bool IsFree(int port)
    {
        try
        {
            new UdpClient(new IPEndPoint(IPAddress.Any, port)).Dispose();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The probe is closed on return, so
    /// the server can bind that number itself.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Copies a tree by relative path: a/b.json under the source becomes a/b.json under the target.
    /// Empty directories are not carried over, and a file that already exists in the target makes
    /// File.Copy throw.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create directories, so the parent has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>Resolves every contract an installer bound into a container.</summary>
internal static class InstallerBindings
{
    /// <summary>
    /// Tries each contract and gathers the failures, so one run lists all the broken bindings
    /// instead of stopping at the first.
    /// </summary>
    public static void AssertAllResolve(DiContainer container)
    {
        var failed = new List<string>();
        // Iterates over a snapshot, so resolving cannot disturb the enumeration.
        foreach (Type contract in container.LocalContracts.ToArray())
        {
            try
            {
                // Inside the try on purpose: a null result throws here and is recorded like a
                // failed resolve.
                Assert.NotNull(container.Resolve(contract));
            }
            catch (Exception e)
            {
                failed.Add($"{contract.Name}: {e.Message}");
            }
        }

        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}
