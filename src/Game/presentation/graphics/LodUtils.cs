using Ostrelan.Platform;

/// <summary>
/// Cuts a model's level-of-detail group down: soldiers and their weapons keep their two best levels at fixed
/// switch heights, and the renderers of the dropped levels go with their objects.
/// </summary>
public static class LodUtils
{
    /// <summary>The soldiers' and weapons' switch heights, as a share of the screen's height.</summary>
    public const float FirstHeight = 0.02f;
    public const float SecondHeight = 0.01f;

    /// <summary>Levels 0 and 1 at the given heights (no fade); the objects of the renderers of levels 2 on are destroyed. A group of fewer than two levels is left as it is.</summary>
    public static void TwoLevelLODGroup(LODGroup group, float firstHeight, float secondHeight)
    {
        LOD[] lods = group.GetLODs();
        if (lods.Length < 2)
            return;
        group.SetLODs([new LOD(firstHeight, lods[0].Renderers), new LOD(secondHeight, lods[1].Renderers)]);
        DestroyRenderers(group, lods, from: 2);
    }

    /// <summary>Only level 0 stays, at height 0; the objects of the renderers of the other levels are destroyed.</summary>
    public static void RemoveLowLevelLODs(LODGroup group)
    {
        LOD[] lods = group.GetLODs();
        if (lods.Length == 0)
            return;
        group.SetLODs([new LOD(0f, lods[0].Renderers)]);
        DestroyRenderers(group, lods, from: 1);
    }

    public static void EnableAllRenderers(LODGroup group, bool enabled)
    {
        foreach (LOD lod in group.GetLODs())
        {
            foreach (Renderer? renderer in lod.Renderers)
            {
                if (renderer is not null && !renderer.IsDestroyed)
                    renderer.Enabled = enabled;
            }
        }
    }

    private static void DestroyRenderers(LODGroup group, LOD[] lods, int from)
    {
        var kept = new HashSet<SceneObject>(lods.Take(from).SelectMany(l => l.Renderers).Where(r => r is not null).Select(r => r.SceneObject));
        kept.Add(group.SceneObject);
        for (int i = from; i < lods.Length; i++)
        {
            foreach (Renderer? renderer in lods[i].Renderers)
            {
                // An object that also carries a kept level's renderer or the group itself stays.
                if (renderer is not null && !renderer.IsDestroyed && !kept.Contains(renderer.SceneObject))
                    EngineObject.Destroy(renderer.SceneObject);
            }
        }
    }
}
