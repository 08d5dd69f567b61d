using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Tavrin.Log;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.Utils;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The spy planes of this process (a client or the single-player host; a dedicated server has none): the
/// lanes, built once both teams' first spawn points are known, the pooled plane models and the flights in the
/// air, with their sounds and minimap icons. Flights are linear tweens of game time; a pause of the
/// application is made up on resume so planes land when they would have. Main thread.
/// </summary>
public sealed class SpyPlaneModelController : IApplicationPauser, IDisposable
{
    public const int MaxSpyPlaneObjects = 10;
    public const int LanesPerTeam = 5;

    private readonly Dictionary<string, IAbilityModelPool> _planePoolDictionary = new(StringComparer.Ordinal);
    private readonly List<Tween> _activeFlights = new();
    private readonly IAbilityAssets? _assets;
    private readonly IAbilityHost _host;
    private bool _listeningToSpawns;
    private AirspaceController? _airspaceController;
    private Team _localTeam;
    private InGameSoundCore? _inGameSoundCore;
    private float _timePausedAt;
    private bool _disposed;

    public SpyPlaneModelController(IAbilityHost host, IAbilityAssets? assets)
    {
        _host = host;
        _assets = assets;
        UpdateManager.Register((IApplicationPauser)this);
        SpyplaneSession session = GameSession.Of<SpyplaneSession>();
        if (session.Team1Landmark is { } l1 && session.Team2Landmark is { } l2)
        {
            SetLandmarks(l1, l2);
        }
        else
        {
            session.LandmarksKnown += SetLandmarks;
            _listeningToSpawns = true;
        }
        GameSession.Of<AbilitySession>().OwnerCreated += OnOwnerCreated;
        if (host.LocalPlayerId.Length > 0 && GameSession.Of<AbilitySession>().Owners.TryGetValue((host.NetworkManager, host.LocalPlayerId), out IAbilityOwner? local))
            OnOwnerCreated(host.NetworkManager, host.LocalPlayerId, local);
    }

    public AirspaceController? Airspace => _airspaceController;

    public int ActiveFlightCount => _activeFlights.Count;

    public Team LocalTeam => _localTeam;

    /// <summary>Raised for every plane that takes off, with its path and whether it is the local team's.</summary>
    public event Action<SceneObject, FlightPathData, bool>? PlaneLaunched;

    private static ISpyPlaneMinimap? Minimap => GameSession.Of<SpyplaneSession>().Minimap;

    /// <summary>Key of a model's pool: asset name and bundle.</summary>
    public static string PoolKey(AbilityModel model) => $"{model.AssetName}:{model.AssetBundle}";

    /// <summary>Makes the model's plane pool unless one exists.</summary>
    public void RegisterNewAbility(AbilityModel model)
    {
        string key = PoolKey(model);
        if (_planePoolDictionary.ContainsKey(key) || _assets is null)
            return;
        _planePoolDictionary[key] = _assets.CreatePool(model.AssetName, model.AssetBundle, MaxSpyPlaneObjects);
    }

    /// <summary>Builds the lanes from the two teams' first spawn points, unless they are built.</summary>
    public void SetLandmarks(Vector3 team1, Vector3 team2)
    {
        _airspaceController ??= new AirspaceController(team1, team2, Math.Min(LanesPerTeam, MaxSpyPlaneObjects));
        StopListeningToSpawns();
    }

    private void StopListeningToSpawns()
    {
        if (!_listeningToSpawns)
            return;
        GameSession.Of<SpyplaneSession>().LandmarksKnown -= SetLandmarks;
        _listeningToSpawns = false;
    }

    private void OnOwnerCreated(NetworkManager? manager, string playerId, IAbilityOwner owner)
    {
        if (playerId.Length == 0 || playerId != _host.LocalPlayerId || !ReferenceEquals(manager, _host.NetworkManager))
            return;
        _localTeam = owner.Team;
        _inGameSoundCore = new InGameSoundCore();
    }

    /// <summary>Takes the local player's team from elsewhere (a player whose unit has no ability of its own).</summary>
    public void SetLocalTeam(Team team) => _localTeam = team;

    /// <summary>Flies a plane for the ability that has just become active; a launch that cannot fly logs why and shows nothing.</summary>
    public void LaunchSpyplane(SpyplaneAbility ability)
    {
        if (_disposed)
            return;
        if (_airspaceController is not { FlightPathsAvailable: true } airspace)
        {
            Log.Error("flightpaths not available, unable to start flight");
            return;
        }
        string key = PoolKey(ability.Model);
        if (!_planePoolDictionary.TryGetValue(key, out IAbilityModelPool? pool))
        {
            Log.Error($"unable to get plane AssetPool for key: {key}");
            return;
        }
        if (!pool.IsReady)
        {
            Log.Error("spyplane AssetPool not ready, unable to start flight");
            return;
        }
        Team team = ability.AbilityEntity.Owner?.Team ?? Team.None;
        FlightPathData path = airspace.GetFlightPath(team);
        if (pool.GetAsset(true) is not { } plane)
        {
            // Every copy is in the air: no plane, and the lane locked for it is free again.
            airspace.ReleaseFlightPath(path);
            Log.Error($"no spy plane left in the pool for key: {key}; this flight is not shown");
            return;
        }
        object? icon = Minimap?.ShowSpyPlane(plane.Transform, team);
        plane.Transform.Position = path.Start;
        plane.Transform.Rotation = path.Rotation;
        bool friendly = team == _localTeam;
        _inGameSoundCore ??= new InGameSoundCore();
        _inGameSoundCore.LoadInGameSound();
        if (friendly)
            _inGameSoundCore.PlaySpyPlaneFriendly();
        else
            _inGameSoundCore.PlaySpyPlaneEnemy();
        Tween? flight = null;
        flight = plane.Transform.TweenMove(path.End, path.Duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            _activeFlights.Remove(flight!);
            pool.ReleaseAsset(plane);
            _airspaceController?.ReleaseFlightPath(path);
            Minimap?.HideSpyPlane(icon);
        });
        _activeFlights.Add(flight);
        Ostrelan.Platform.PlatformLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Spy plane of {0} takes off on lane {1}: {2:0} to {3:0} in {4:0.00} s", team, path.FlightPathIndex, path.Start, path.End, path.Duration));
        PlaneLaunched?.Invoke(plane, path, friendly);
    }

    public void ApplicationPause(bool paused)
    {
        if (paused)
        {
            _timePausedAt = Time.RealtimeSinceStartup;
            return;
        }
        float away = Time.RealtimeSinceStartup - _timePausedAt;
        for (int i = _activeFlights.Count - 1; i >= 0; i--)
        {
            Tween flight = _activeFlights[i];
            flight.Goto(flight.Elapsed() + away, andPlay: true);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        UpdateManager.Unregister((IApplicationPauser)this);
        StopListeningToSpawns();
        GameSession.Of<AbilitySession>().OwnerCreated -= OnOwnerCreated;
        foreach (IAbilityModelPool pool in _planePoolDictionary.Values)
            pool.Clear();
        _inGameSoundCore = null;
        _activeFlights.Clear();
        _airspaceController = null;
        _planePoolDictionary.Clear();
        PlaneLaunched = null;
    }
}
