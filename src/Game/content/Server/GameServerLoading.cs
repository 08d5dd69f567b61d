using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Log;
using VeskCo.Osk;
using VeskCo.Osk.Ability;
using Tavrin.Util;
using VeskCo.Osk.Loading;

/// <summary>
/// The dedicated server's start-up: the environment and the game port at once (refusing joins as not ready), then the
/// data versions, the feature toggles and the static tables, the game data and the bundles; only then does the server
/// admit players and take its match. No step gives up; each waits for the one before, pausing between attempts.
/// </summary>
public sealed class GameServerLoading
{
    private GameNetwork? _network;
    private CoroutineRunner? _runner;
    private LoadingSteps? _steps;

    /// <summary>Whether the start-up has run to its end (the port is then being opened).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The static tables of the start-up, in download order.</summary>
    public static IReadOnlyList<VorlaData> StaticData =>
    [
        WeaponParameters.Instance,
        Roles.Instance,
        BundleReqs.Instance,
        Rewards.Instance,
        SceneMaterials.Instance,
        Abilities.Instance,
        Weapons.Instance,
        Units.Instance,
        UnitParameters.Instance,
    ];

    [Inject]
    public void Init(GameNetwork network, CoroutineRunner runner, LoadingSteps steps)
    {
        _network = network;
        _runner = runner;
        _steps = steps;
    }

    /// <summary>Runs the start-up as a task of the injected runner.</summary>
    public void Start()
    {
        if (_runner is null)
            throw new InvalidOperationException("The server loader has not been given its services.");
        _runner.RunCoroutine(Load());
    }

    private IEnumerator Load()
    {
        LoadingSteps steps = _steps!;
        steps.SetEnvironment();
        GameServer? server = null;
        if (_network)
        {
            _network!.StartServer(useMatchmaker: true);
            server = _network.Server;
            server?.HoldUntilReady("its start-up");
            if (server is not null)
                steps.WaitingForChanged = server.UpdateWaitingFor;
        }

        yield return steps.DownloadDataVersions();
        yield return steps.DownloadData(ABTestingRepo.Instance);
        foreach (VorlaData table in StaticData)
            yield return steps.DownloadData(table);
        yield return steps.CheckGameData();
        steps.CheckCommit();
        yield return steps.DownloadBundleMetadata();
        yield return steps.DownloadRequiredBundles();
        Log.Info("Finished loading");
        IsFinished = true;
        steps.WaitingForChanged = null;
        server?.Ready();
        // The tables' downloads and parsing leave garbage a waiting server would keep resident.
        MemoryRelease.Now();
    }
}
