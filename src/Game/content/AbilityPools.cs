using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Tavrin.Util;
using VeskCo.Osk.Ability;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The match's pools of grenade effects: "ScoutGrenade" (the flying grenade with its trail and throw sound),
/// "GrenadeExplosion" (the blast sphere and its sound) and "DynamicAudioSource", on a pooler kept for the
/// match. The grenade model and the clips come from the "abilities" bundle once it has loaded; until then a
/// plain sphere stands in and the grenade is silent. Clients and single player only.
/// </summary>
public static class AbilityPools
{
    public const string Bundle = "abilities";
    public const string GrenadeModel = "grenade";
    public const string ThrowClip = "grenade_throw";
    public const string ExplosionClipPrefix = "grenade_explosion_";
    public const int ExplosionClipCount = 3;
    public const int MaxGrenadeModels = 16;

    /// <summary>The pooler holding the three pools, made once per match composition.</summary>
    public static GlobalObjectPooler Create(AssetManager? assets = null)
    {
        var throwClips = new GrenadeAudioClips();
        var explosionClips = new GrenadeAudioClips();
        // Without bundles (a match composed with no content build) the stand-in sphere flies silent, rather
        // than each pool asking for a build that is not there.
        AssetManager? manager = assets ?? AssetManager.Instance;
        if (manager is null)
        {
            PlatformLog.LogWarning($"No asset manager: grenades show a plain sphere and are silent until the \"{Bundle}\" bundle can load");
            return CreatePools(throwClips, explosionClips, null);
        }
        var models = new AssetPool(GrenadeModel, Bundle, MaxGrenadeModels, manager);
        GlobalObjectPooler pooler = CreatePools(throwClips, explosionClips, () => models.GetAsset(true));
        CoroutineRunner.Run(LoadClips(manager, throwClips, explosionClips));
        return pooler;
    }

    /// <summary>The pooler with the three pools, their sounds and models given.</summary>
    public static GlobalObjectPooler CreatePools(GrenadeAudioClips throwClips, GrenadeAudioClips explosionClips, Func<SceneObject?>? models)
    {
        var holder = new SceneObject(GlobalObjectPooler.ObjectName);
        EngineObject.DontDestroyOnLoad(holder);
        AddPool(holder, GrenadeAbility.GrenadePoolId, GrenadeTemplate(throwClips, models));
        AddPool(holder, VisualGrenade.ExplosionPoolId, ExplosionTemplate(explosionClips));
        AddPool(holder, PlayerBreathing.DynamicAudioSourcePoolId, DynamicAudioSource.CreateTemplate());
        // Added after its pools, so that it finds them when it is created.
        return holder.AddComponent<GlobalObjectPooler>();
    }

    private static void AddPool(SceneObject holder, string id, SceneObject template)
    {
        var child = new SceneObject(id);
        child.Transform.SetParent(holder.Transform, false);
        var pool = child.AddComponent<ObjectPooler>();
        pool.PooledObjectId = id;
        pool.PooledAmount = 0;
        pool.PooledObject = template;
    }

    private static IEnumerator LoadClips(AssetManager manager, GrenadeAudioClips throwClips, GrenadeAudioClips explosionClips)
    {
        if (!manager.LoadBundle(Bundle))
            yield return manager.LoadBundleCoroutine(Bundle);
        if (manager.GetAsset<AudioClip>(Bundle, ThrowClip) is { } thrown)
            throwClips.Clips.Add(thrown);
        for (int i = 1; i <= ExplosionClipCount; i++)
        {
            if (manager.GetAsset<AudioClip>(Bundle, ExplosionClipPrefix + i) is { } blast)
                explosionClips.Clips.Add(blast);
        }
        if (throwClips.Clips.Count == 0 || explosionClips.Clips.Count == 0)
            PlatformLog.LogWarning($"The \"{Bundle}\" bundle lacks grenade sounds; grenades are partly silent");
    }

    public static SceneObject GrenadeTemplate(GrenadeAudioClips throwClips, Func<SceneObject?>? models)
    {
        SceneObject template = SceneObject.CreateTemplate(GrenadeAbility.GrenadePoolId);
        var trail = template.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.12f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.05f;
        SceneObject stand = SceneObject.CreateTemplate(VisualGrenade.StandInName);
        stand.Transform.SetParent(template.Transform, false);
        stand.Transform.LocalScale = new Vector3(0.12f);
        stand.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Sphere);
        stand.AddComponent<MeshRenderer>().SharedMaterial = new Material(Primitives.DefaultShader) { Name = "Grenade", Color = new Color(0.22f, 0.28f, 0.18f) };
        template.AddComponent<VisualGrenade>().ModelSource = models;
        template.AddComponent<AuditoryGrenadeThrow>().ThrowAudioClips = throwClips;
        return template;
    }

    public static SceneObject ExplosionTemplate(GrenadeAudioClips explosionClips)
    {
        SceneObject template = SceneObject.CreateTemplate(VisualGrenade.ExplosionPoolId);
        template.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Sphere);
        var material = new Material("Unlit") { Name = "Grenade Explosion", Color = VisualGrenadeExplosion.InitialColor, RenderQueue = Material.TransparentQueue };
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        var source = template.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MaxDistance = 80f;
        template.AddComponent<VisualGrenadeExplosion>();
        template.AddComponent<AuditoryGrenadeExplosion>().ExplosionAudioClips = explosionClips;
        return template;
    }
}
