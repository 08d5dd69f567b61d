using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;

/// <summary>
/// The root component of a loaded soldier model: its animator, renderers, body points, weapon and scope points
/// and effect objects. The points are the model's nodes of the same names, found once when first asked
/// (<c>content/models/README.md</c> lists them); a model without a node answers none.
/// </summary>
public sealed class PlayerModel : Behaviour
{
    private readonly Dictionary<string, Transform?> _points = new(StringComparer.Ordinal);
    private WeaponType? _weaponType;
    private PlayerProximity? _proximity;

    /// <summary>The model's animator.</summary>
    public Animator? Animator => GetComponentInChildren<Animator>();

    /// <summary>The model's level-of-detail group.</summary>
    public LODGroup? Renderer => GetComponentInChildren<LODGroup>();

    public Transform? HeadTransform => Point("Head");

    public Transform? LeftShoulderTransform => Point("LeftShoulder");

    public Transform? RightShoulderTransform => Point("RightShoulder");

    public Transform? UpperBodyTransform => Point("Chest");

    public Transform? HipTransform => Point("Hips");

    public Transform? LeftFootTransform => Point("LeftFoot");

    public Transform? RightFootTransform => Point("RightFoot");

    public Transform? LeftHandTransform => Point("LeftHand");

    public Transform? RightHandTransform => Point("RightHand");

    /// <summary>The sight: a bot's shot origin and every tracer's start.</summary>
    public Transform? ScopeTransform => Point("Scope");

    /// <summary>The weapon's root; its forward is a bot's aim.</summary>
    public Transform? WeaponTransform => Point("Weapon");

    public Transform? MuzzleTransform => Point("Muzzle");

    public SceneObject? MuzzleFlash => Point("MuzzleFlash")?.SceneObject;

    public SceneObject? ScopeLensFlare => Point("ScopeLensFlare")?.SceneObject;

    /// <summary>The fire mode of the model's weapon, as the model's extras name it.</summary>
    public WeaponType WeaponType => _weaponType ??=
        GetComponentInChildren<ModelExtras>()?.GetString("ostrelan", "weapon_type") == nameof(WeaponType.BurstFire)
            ? WeaponType.BurstFire
            : WeaponType.SingleFire;

    /// <summary>
    /// The soldier's proximity sphere, as the first active one below the model; kept once found while it stays
    /// there, since every shot asks it of every soldier.
    /// </summary>
    public PlayerProximity? Proximity
    {
        get
        {
            if (_proximity is { } kept && kept && kept.SceneObject.ActiveInHierarchy)
                return kept;
            return _proximity = GetComponentInChildren<PlayerProximity>();
        }
    }

    /// <summary>The foot-grounding solver.</summary>
    public FootGrounder? GrounderIK => GetComponentInChildren<FootGrounder>();

    /// <summary>The left hand's solver, which keeps it on the weapon.</summary>
    public LimbIK? LeftHandIK => GetComponentInChildren<LimbIK>();

    /// <summary>
    /// Gives a model that came without an animator the soldiers' controller, and its left hand a solver that keeps
    /// it on the weapon's grip (the reload turns it off while the hand is busy).
    /// </summary>
    public void PrepareAnimation(AnimatorController? controller)
    {
        if (controller is not null && Animator is null)
            SceneObject.AddComponent<Animator>().RuntimeAnimatorController = controller;
        if (LeftHandIK is null && LeftHandTransform is { } hand && Point("LeftHandTarget") is { } grip)
        {
            var ik = SceneObject.AddComponent<LimbIK>();
            ik.SetLimb(hand);
            ik.Target = grip;
        }
    }

    private Transform? Point(string name)
    {
        if (!_points.TryGetValue(name, out Transform? point))
            _points[name] = point = FindDeep(Transform, name);
        return point;
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (Transform child in root.Children)
        {
            if (child.SceneObject.Name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }
}
