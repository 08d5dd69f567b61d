using Enums;
using Ostrelan.Platform;

/// <summary>The server's spawn points of the loaded level, by team and role, handed out first to last.</summary>
public sealed class SpawnPoints
{
    /// <summary>Up to this many players the highest index is handed out first; from one more, the lowest.</summary>
    public const int DescendingUpTo = 6;

    private readonly Dictionary<Team, Dictionary<Role, List<SpawnPoint>>> _available = new()
    {
        [Team.Team1] = NewRoles(),
        [Team.Team2] = NewRoles(),
    };

    private static Dictionary<Role, List<SpawnPoint>> NewRoles() => new()
    {
        [Role.Rifle] = new(),
        [Role.Rezava] = new(),
        [Role.Scout] = new(),
    };

    public void Add(SpawnPoint point)
    {
        if (!_available.TryGetValue(point.Team, out var roles) || !roles.TryGetValue(point.Role, out var list))
        {
            PlatformLog.LogError("Unassigned spawn point! " + point.SceneObject.Name);
            return;
        }
        list.Add(point);
    }

    public void Clear()
    {
        foreach (var roles in _available.Values)
        {
            foreach (var list in roles.Values)
                list.Clear();
        }
    }

    public void Sort(bool descending)
    {
        foreach (var roles in _available.Values)
        {
            foreach (var list in roles.Values)
            {
                // A stable sort: markers of one index keep their announcement order.
                var sorted = descending ? list.OrderByDescending(p => p.Index).ToList() : list.OrderBy(p => p.Index).ToList();
                list.Clear();
                list.AddRange(sorted);
            }
        }
    }

    public SpawnPoint? Take(Team team, Role role)
    {
        if (!_available.TryGetValue(team, out var roles))
            return null;
        return TakeFirst(roles[role]) ?? TakeFirst(roles[Role.Rifle]);
    }

    private static SpawnPoint? TakeFirst(List<SpawnPoint> list)
    {
        // A marker destroyed with its level is no place to stand.
        list.RemoveAll(p => !p);
        if (list.Count == 0)
            return null;
        SpawnPoint first = list[0];
        list.RemoveAt(0);
        return first;
    }
}
