using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Ability;

/// <summary>
/// The match's side of the spy planes, on the match root: it hands each team's first spawn point of the level
/// to the planes' lanes and, when the match goes, takes the process's plane controller with it. Main thread.
/// </summary>
public sealed class SpyplaneMatchPart : Behaviour
{
    private bool _subscribed;

    private static SpyplaneSession Session => GameSession.Of<SpyplaneSession>();

    protected override void Awake() => Session.ForgetLandmarks();

    protected override void OnEnable()
    {
        if (_subscribed)
            return;
        SpawnPoint.OnLoadSpawnPoint += OnLoadSpawnPoint;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
            return;
        SpawnPoint.OnLoadSpawnPoint -= OnLoadSpawnPoint;
        _subscribed = false;
    }

    private static void OnLoadSpawnPoint(SpawnPoint point) => Session.ReportSpawnPoint(point.Team, point.Transform.Position);

    protected override void OnDestroy()
    {
        SpyplaneSession session = Session;
        session.PlaneModelController?.Dispose();
        session.PlaneModelController = null;
        session.Users = 0;
        session.ForgetLandmarks();
    }
}
