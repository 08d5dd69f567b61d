using Ostrelan.Platform;

/// <summary>
/// An authoring aid for a model's level-of-detail distances; it removes itself when the game runs, so it
/// never acts in a match.
/// </summary>
public sealed class LODDistanceAdjuster : Behaviour
{
    /// <summary>The game camera's field of view the distances are authored for.</summary>
    public float FOVGameCamera = 60f;

    /// <summary>One distance per level, kept strictly rising.</summary>
    public List<float> distances = new();

    protected override void Awake() => Destroy(this);

    /// <summary>As many distances as the group has levels (new ones repeat the last, or 0), each above the one before by at least 0.1.</summary>
    public void UpdateNumberOfLODLevelsAndAssureAccending(LODGroup group) => distances = Ascending(distances, group.LodCount);

    public static List<float> Ascending(IReadOnlyList<float> old, int levels)
    {
        var result = new List<float>(levels);
        float fill = old.Count > 0 ? old[^1] : 0f;
        for (int i = 0; i < levels; i++)
            result.Add(i < old.Count ? old[i] : fill);
        for (int i = 1; i < result.Count; i++)
        {
            if (result[i] <= result[i - 1])
                result[i] = result[i - 1] + 0.1f;
        }
        return result;
    }
}
