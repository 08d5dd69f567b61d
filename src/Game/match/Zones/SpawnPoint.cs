using Enums;
using Ostrelan.Platform;
using VeskCo.Core;

public delegate void SpawnPointEvent(SpawnPoint point);

/// <summary>
/// A map's place where a soldier of one team and role enters the match, facing the marker's forward. The
/// author puts the markers under one parent; their order there is their index unless the map sets one.
/// </summary>
public sealed class SpawnPoint : Behaviour
{
    public Team Team;

    public Role Role;

    /// <summary>−1 until set; a value the map sets (0 or more) is kept.</summary>
    public int Index = -1;

    private sealed class State
    {
        public SpawnPointEvent? OnLoadSpawnPoint;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised once per marker as it is created, that is while its map loads.</summary>
    public static event SpawnPointEvent? OnLoadSpawnPoint
    {
        add => S.OnLoadSpawnPoint += value;
        remove => S.OnLoadSpawnPoint -= value;
    }

    protected override void Awake()
    {
        SetIndex();
        S.OnLoadSpawnPoint?.Invoke(this);
    }

    public void SetIndex()
    {
        if (Index >= 0)
            return;
        Index = Transform.GetSiblingIndex();
    }

    public override string ToString() => $"SpawnPoint<{SceneObject.Name}: {Team} {Role} {Index}>";
}
