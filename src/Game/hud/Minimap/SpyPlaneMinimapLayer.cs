using Enums;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Ability;

/// <summary>
/// The data of the minimap's two spy-plane layers on a client or the single-player host: a pool of ten plane
/// icons that follow the planes in the air, and the enemy marks that a spy plane of the local player's team
/// reveals for its duration. The minimap draws them through <see cref="ISpyplaneMinimapLayer"/>; the plane
/// controller reaches the icons through the session. Main thread, updated every frame.
/// </summary>
public sealed class SpyPlaneMinimapLayer : Behaviour, ISpyPlaneMinimap, ISpyplaneMinimapLayer
{
    public const int SpyPlanePoolSize = 10;

    private readonly List<SpyPlaneMinimapIcon> _icons = new();
    private readonly List<SpyplaneEnemyMark> _marks = new();
    private bool _subscribed;

    /// <summary>The local player's team; the local soldier's unless set.</summary>
    public Func<Team> LocalTeam { get; set; } = () => PlayerBehaviour.instance is { } local ? local.Team : Team.None;

    /// <summary>Every soldier in the match, players and bots; the scene's characters unless set.</summary>
    public Func<IEnumerable<IAbilityOwner>> Soldiers { get; set; } = () => SceneObject.FindObjectsOfType<CharacterBehaviour>();

    public IReadOnlyList<SpyPlaneMinimapIcon> PlaneIcons => _icons;

    public IReadOnlyList<SpyplaneEnemyMark> EnemyMarks => _marks;

    /// <summary>Every layer the match has made, for the minimap to find.</summary>
    public static ISpyplaneMinimapLayer? Current => GameSession.Of<SpyplaneSession>().Minimap as ISpyplaneMinimapLayer;

    protected override void Awake()
    {
        for (int i = 0; i < SpyPlanePoolSize; i++)
            _icons.Add(new SpyPlaneMinimapIcon());
    }

    protected override void OnEnable()
    {
        SpyplaneSession session = GameSession.Of<SpyplaneSession>();
        session.Minimap = this;
        if (_subscribed)
            return;
        session.AbilityExecuted += OnAbilityExecuted;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        SpyplaneSession session = GameSession.Of<SpyplaneSession>();
        if (ReferenceEquals(session.Minimap, this))
            session.Minimap = null;
        if (!_subscribed)
            return;
        session.AbilityExecuted -= OnAbilityExecuted;
        _subscribed = false;
    }

    public object? ShowSpyPlane(Transform plane, Team team)
    {
        SpyPlaneMinimapIcon? icon = _icons.FirstOrDefault(i => !i.Active);
        if (icon is null)
        {
            PlatformLog.LogError("Unable to find available spy plane icon - ran out of instances in pool.");
            return null;
        }
        icon.Target = plane;
        icon.Team = team;
        icon.Friendly = team == LocalTeam();
        icon.Active = true;
        icon.Registered = true;
        return icon;
    }

    public void HideSpyPlane(object? icon)
    {
        if (icon is not SpyPlaneMinimapIcon planeIcon)
            return;
        planeIcon.Active = false;
        planeIcon.Target = null;
    }

    private void OnAbilityExecuted(SpyplaneAbility ability)
    {
        Team local = LocalTeam();
        if (local == Team.None || ability.AbilityEntity.Owner?.Team != local)
            return;
        Reveal(local, ability.Model.AbilityDuration);
    }

    /// <summary>Shows every living enemy of <paramref name="localTeam"/> where he stands now, for that many seconds.</summary>
    public void Reveal(Team localTeam, float duration)
    {
        float now = Time.GameTime;
        int revealed = 0;
        foreach (IAbilityOwner soldier in Soldiers())
        {
            if (soldier.Team == localTeam || (soldier is EngineObject o && !o))
                continue;
            SpyplaneEnemyMark? mark = _marks.Find(m => ReferenceEquals(m.Soldier, soldier));
            if (mark is null)
            {
                mark = new SpyplaneEnemyMark(soldier);
                _marks.Add(mark);
            }
            if (mark.StopUpdating || soldier.IsDead)
                continue;
            mark.Position = soldier.Position;
            mark.ShownAt = now;
            mark.Duration = duration;
            mark.MarkerVisible = mark.PingVisible = true;
            revealed++;
        }
        PlatformLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "A spy plane of {0} reveals {1} enemies for {2:0.#} s", localTeam, revealed, duration));
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        for (int i = _marks.Count - 1; i >= 0; i--)
        {
            SpyplaneEnemyMark mark = _marks[i];
            if (mark.StopUpdating)
                continue;
            bool gone = mark.Soldier is EngineObject o && !o;
            if ((gone || mark.Soldier.IsDead) && !mark.DeathSeen)
            {
                mark.DeathSeen = true;
                mark.PingVisible = false;
            }
            if (mark.DeathSeen && ++mark.FramesSinceDeath >= SpyplaneEnemyMark.FramesAfterDeath)
            {
                mark.StopUpdating = true;
                mark.MarkerVisible = mark.PingVisible = false;
                continue;
            }
            if (mark.MarkerVisible && now - mark.ShownAt >= mark.Duration)
                mark.MarkerVisible = mark.PingVisible = false;
            else if (mark.PingVisible && now - mark.ShownAt >= SpyplaneEnemyMark.PingSeconds)
                mark.PingVisible = false;
        }
    }

    protected override void OnDestroy()
    {
        _marks.Clear();
        foreach (SpyPlaneMinimapIcon icon in _icons)
            HideSpyPlane(icon);
    }
}
