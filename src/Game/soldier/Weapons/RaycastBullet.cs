using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Tavrin.Network;
using VeskCo.Core;

/// <summary>
/// One shot, on every peer that hears of it: the moment it is spawned it resolves the whole flight by ray
/// casts (the first thing struck stops it; only its own shooter's body lets it through), applies damage and
/// stress on the server alone, stresses the enemies it passes close to, and then draws its tracer along the
/// known path at the weapon's muzzle velocity before it returns to the pool.
/// </summary>
/// <remarks>Main thread. Damage and stress are decided inside <see cref="Spawn"/>, on the frame of the shot.</remarks>
public sealed class RaycastBullet : Behaviour
{
    public const string PoolId = "Raycast Bullet";
    public const float TracerOffset = 2f;
    public const float MinTracerDistance = 5f;
    public const string BodyPartTag = "BodyPart";
    public const string TutorialTargetTag = "TutorialTarget";
    public const string BarrierTag = "Barrier";
    public const string DustPoolId = "BulletDust";
    public const string SoundsObjectName = "Sounds";

    /// <summary>At most this many casts (iterations 0 to 30) for one shot.</summary>
    public const int MaxIterations = 31;

    /// <summary>Where a near miss is measured from: the middle of the soldier's body.</summary>
    public static readonly Vector3 ProximityCentre = new(0f, 1f, 0f);

    private float _maxDistance = 1000f;
    private float _tracerLength = 5f;
    private int _bulletCollisionMask = Physics.DefaultRaycastLayers;
    private int _analyticsSphere = Physics.DefaultRaycastLayers;
    private int _analyticsPlayerPosition = Physics.DefaultRaycastLayers;
    private CharacterBehaviour? _owner;
    private Vector3 _origin;
    private Vector3 _direction;
    private readonly RaycastHit[] _hits = new RaycastHit[64];
    private RaycastHit _hit;
    private bool _hasHit;
    private LineRenderer? _lineRenderer;
    private MaterialToSoundsMap? _materialSounds;
    private FlybySounds? _flybySounds;

    public CharacterBehaviour? Owner => _owner;

    public bool HasHit => _hasHit;

    public RaycastHit Hit => _hit;

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = value;
    }

    public int BulletCollisionMask
    {
        get => _bulletCollisionMask;
        set => _bulletCollisionMask = value;
    }

    /// <summary>What <see cref="GetTarget"/>'s long ray looks for: the soldiers' aim spheres.</summary>
    public int AnalyticsSphereMask
    {
        get => _analyticsSphere;
        set => _analyticsSphere = value;
    }

    /// <summary>What <see cref="GetTarget"/> looks for around the shooter when the ray finds nobody.</summary>
    public int AnalyticsPlayerPositionMask
    {
        get => _analyticsPlayerPosition;
        set => _analyticsPlayerPosition = value;
    }

    public LineRenderer? TracerLine => _lineRenderer;

    public const float TargetRayLength = 400f;
    public const float TargetSearchRadius = 5f;
    public const float TargetMaxAngle = 60f;

    private sealed class State
    {
        public Action<CharacterBehaviour, CharacterBehaviour>? OnNearMiss;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised on every peer for each soldier a shot passes close to (after any hit on it).</summary>
    public static event Action<CharacterBehaviour, CharacterBehaviour>? OnNearMiss
    {
        add => S.OnNearMiss += value;
        remove => S.OnNearMiss -= value;
    }

    /// <summary>Takes a bullet from the scene's pool and spawns it for the shooter.</summary>
    public static RaycastBullet? Fire(CharacterBehaviour owner, Vector3 origin, Vector3 direction)
    {
        if (GlobalObjectPooler.Ensure().GetPooledObject(PoolId, CreateTemplate) is not { } pooled
            || pooled.GetComponent<RaycastBullet>() is not { } bullet)
            return null;
        bullet.Spawn(owner, origin, direction);
        return bullet;
    }

    /// <summary>The pool's bullet: a tracer line and this component, inactive until spawned.</summary>
    public static SceneObject CreateTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate(PoolId);
        LineRenderer line = template.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartWidth = 0.02f;
        line.EndWidth = 0.01f;
        line.StartColor = new Color(1f, 0.9f, 0.6f, 0.9f);
        line.EndColor = new Color(1f, 0.8f, 0.4f, 0.3f);
        line.Enabled = false;
        template.AddComponent<RaycastBullet>();
        return template;
    }

    /// <summary>Does nothing for a dead shooter; otherwise resolves the shot at once and starts the tracer.</summary>
    public void Spawn(CharacterBehaviour owner, Vector3 origin, Vector3 direction)
    {
        if (owner.IsDead)
            return;
        _owner = owner;
        _origin = origin;
        _direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        SceneObject.SetActive(true);
        Resolve();
    }

    private void Resolve()
    {
        _lineRenderer ??= GetComponent<LineRenderer>();
        if ((_materialSounds is null || _flybySounds is null) && _owner is { } listener && Audible(listener))
        {
            // Without the map's sound tables the bullet stays silent; a server plays none and never looks.
            SceneObject? sounds = Ostrelan.Platform.SceneObject.Find(SoundsObjectName);
            _materialSounds ??= sounds?.GetComponent<MaterialToSoundsMap>();
            _flybySounds ??= sounds?.GetComponent<FlybySounds>();
        }
        // The scene's mask, once it has one: what bullets hit (level, bodies, barriers, targets), not the capsules.
        if (VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>()?.BulletCollisionMask is { } mask and not 0)
            _bulletCollisionMask = mask;
        if (_owner is not { } owner)
        {
            SceneObject.SetActive(false);
            return;
        }
        _hasHit = GetHitPoint(0f, 0);
        if (_hasHit && Audible(owner))
            PlayImpact(owner, _hit);
        // Nothing draws a tracer on a dedicated server or a headless client: there the bullet goes back to the
        // pool at once, with its hit and near misses decided (and its shooter kept for the target's look-up).
        bool drawn = Audible(owner) && !Application.IsHeadless;
        if (drawn)
            StartCoroutine(Tracer(owner));
        float length = _hasHit ? Vector3.Distance(_origin, _hit.Point) : _maxDistance;
        NearMisses(owner, length);
        if (!drawn)
            SceneObject.SetActive(false);
    }

    /// <summary>
    /// The hit search: the first collider on the bullet mask along the path. The shooter's own body lets the
    /// shot through, stepping 0.01 m past each of its colliders; after 31 casts the shot counts as a miss.
    /// </summary>
    public bool GetHitPoint(float offset, int iterations)
    {
        if (iterations >= MaxIterations)
        {
            PlatformLog.LogError("TOO MANY ITERATIONS");
            return false;
        }
        Vector3 start = _origin + _direction * offset;
        if (!FirstHit(start, _maxDistance - offset, out RaycastHit hit))
            return false;
        SceneObject? struck = hit.SceneObject;
        if (struck is not null && struck.CompareTag(BodyPartTag)
            && !OnHitBody(hit, struck.GetComponentInParent<CharacterBehaviour>()))
            return GetHitPoint(offset + hit.Distance + 0.01f, iterations + 1);
        // A training target counts the hit and otherwise stops the shot like the level.
        if (struck is not null && struck.CompareTag(TutorialTargetTag) && PersistentData.RunningTutorial && hit.Collider is { } target)
            TutorialStages.Current.CheckHit(target);
        _hit = hit;
        return true;
    }

    /// <summary>
    /// The nearest hit along the ray. Colliders of soldiers that belong to another peer's match are no part of
    /// this one: they only meet where peers share one world (the offline game and tests), overlapping this
    /// peer's own copies, so they are looked through rather than stepped past.
    /// </summary>
    private bool FirstHit(Vector3 start, float length, out RaycastHit nearest)
    {
        nearest = default;
        int count = Physics.RaycastNonAlloc(start, _direction, _hits, length, _bulletCollisionMask);
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = _hits[i];
            if (found && hit.Distance >= nearest.Distance)
                continue;
            if (hit.SceneObject?.GetComponentInParent<CharacterBehaviour>() is { } character
                && !ReferenceEquals(character.NetworkManager, _owner!.NetworkManager))
                continue;
            nearest = hit;
            found = true;
        }
        return found;
    }

    /// <summary>True when the shot stops on this body; only the shooter's own lets it through.</summary>
    private bool OnHitBody(RaycastHit hit, CharacterBehaviour? victim)
    {
        CharacterBehaviour owner = _owner!;
        if (ReferenceEquals(victim, owner))
            return false;
        if (victim is null || victim.Team == owner.Team || victim.Life <= 0 || !(owner.NetworkManager?.IsServer ?? false))
            return true;
        IBodyPart? part = hit.SceneObject!.GetComponent<IBodyPart>();
        BodyPartType type = part?.Type ?? BodyPartType.Other;
        float distance = Vector3.Distance(_origin, hit.Point);
        int damage = BulletDamage.ForHit(distance, DamageOf(owner), part?.DamageMultiplier ?? 1f, victim.IsPlayer,
            BulletDamage.ArmourFor(type, victim.GetParameterValue("armor_head", 1f), victim.GetParameterValue("armor_body", 1f)));
        victim.TakeDamage(owner.EntityId, damage, _origin, hit.Point, type, DamageType.Bullet);
        victim.InflictStress(owner.EntityId, StressType.ByHit, damage);
        return true;
    }

    /// <summary>
    /// The enemy the shot was meant for: the first enemy whose sphere a 400 m ray along the shot meets, else,
    /// among live enemies within 5 m of the origin, the one nearest the shot's bearing (under 60°). For reports;
    /// no match rule uses it.
    /// </summary>
    public CharacterBehaviour? GetTarget()
    {
        if (_owner is not { } owner)
            return null;
        if (Physics.Raycast(_origin, _direction, out RaycastHit hit, TargetRayLength, _analyticsSphere)
            && OfThisMatch(hit.Collider) is { } aimed && aimed.Team != owner.Team)
            return aimed;
        CharacterBehaviour? best = null;
        float bestAngle = 361f;
        foreach (Collider collider in Physics.OverlapSphere(_origin, TargetSearchRadius, _analyticsPlayerPosition))
        {
            float angle = MathF.Abs(VeskCo.Utils.VectorUtils.AngleSigned(_direction, collider.Transform.Position - owner.Transform.Position, Vector3.UnitY));
            if (angle >= TargetMaxAngle || angle >= bestAngle
                || OfThisMatch(collider) is not { } character || character.Team == owner.Team || character.IsDead)
                continue;
            best = character;
            bestAngle = angle;
        }
        return best;
    }

    private CharacterBehaviour? OfThisMatch(Collider? collider) =>
        collider?.GetComponentInParent<CharacterBehaviour>() is { } character
        && ReferenceEquals(character.NetworkManager, _owner?.NetworkManager)
            ? character
            : null;

    /// <summary>The shooter's weapon damage parameters.</summary>
    public static WeaponDamage DamageOf(CharacterBehaviour owner)
    {
        IWeaponParameters parameters = owner.PlayerWeapon is PlayerWeapon weapon ? weapon.Parameters : new WeaponParameterSource(owner, null);
        return new WeaponDamage(
            parameters.Get("damage_max", 35f),
            parameters.Get("damage_min", 20f),
            parameters.Get("damage_drop_start", 40f),
            parameters.Get("damage_drop_stop", 120f));
    }

    /// <summary>The fall-off damage of the character's weapon at a distance.</summary>
    public static float GetBulletDamage(CharacterBehaviour character, float distance)
    {
        WeaponDamage damage = DamageOf(character);
        return BulletDamage.FallOff(distance, damage.DamageMax, damage.DamageMin, damage.DropStart, damage.DropStop);
    }

    /// <summary>
    /// Every soldier of the shooter's match whose proximity sphere (of the unit's "stress_distance") the path
    /// crosses up to where it stopped: the server stresses the enemies among them, every peer tells its
    /// listeners. Measured against each sphere's centre rather than cast, so that the spheres of other peers'
    /// copies in a shared world never count.
    /// </summary>
    private void NearMisses(CharacterBehaviour owner, float length)
    {
        if (owner.NetworkManager is not { } manager)
            return;
        bool server = manager.IsServer;
        // By index: a foreach over the table's interface would make an enumerator for every shot.
        IReadOnlyList<NetworkEntity?> entities = manager.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            if (entities[i] is not CharacterBehaviour character || ReferenceEquals(character, owner) || character.IsDead || character.PlayerStress is not { } stress)
                continue;
            Vector3 centre = ProximityCentreOf(character);
            if (DistanceToPath(centre, length) > stress.MaxDistanceStress)
                continue;
            if (server && character.Team != owner.Team)
                character.InflictStress(owner.EntityId, StressType.ByProximity, 0);
            if (character.IsLocalPlayer && Audible(owner) && _flybySounds?.GetRamdomFlybyClip() is { } clip
                && character.ProximityAudioSource is { } source)
                SoundManager.PlayOneShot(source, clip);
            S.OnNearMiss?.Invoke(owner, character);
        }
    }

    /// <summary>Sounds play where somebody listens: never on the dedicated server.</summary>
    private static bool Audible(CharacterBehaviour owner) =>
        GameNetwork.IsSinglePlayer || !(owner.NetworkManager?.IsServer ?? GameNetwork.IsServer);

    /// <summary>
    /// The impact of a level or barrier hit: a pooled dust puff at the hit point, tinted by the surface's sound
    /// material (barriers count as heavy metal), which plays one of that material's clips. Bodies show none.
    /// </summary>
    private void PlayImpact(CharacterBehaviour owner, RaycastHit hit)
    {
        SceneObject? struck = hit.SceneObject;
        if (struck is not null && struck.CompareTag(BodyPartTag))
            return;
        MaterialType material = struck is not null && struck.CompareTag(BarrierTag)
            ? MaterialType.HeavyMetal
            : owner.PlayerTerrain?.SoundMaterialAt(hit) ?? MaterialType.Dirt;
        if (GlobalObjectPooler.Ensure().GetPooledObject(DustPoolId, BulletDust.CreateTemplate) is not { } dust
            || dust.GetComponent<BulletDust>() is not { } puff)
            return;
        dust.Transform.Position = hit.Point;
        dust.SetActive(true);
        puff.Play(material, _materialSounds?.GetRandomBulletImpact(material));
    }

    /// <summary>The centre of the soldier's proximity sphere; the middle of its body when its model has none.</summary>
    private static Vector3 ProximityCentreOf(CharacterBehaviour character) =>
        character.PlayerModel?.Proximity is { } sphere
            ? sphere.Transform.Position
            : character.Transform.Position + ProximityCentre;

    private float DistanceToPath(Vector3 point, float length)
    {
        float along = Math.Clamp(Vector3.Dot(point - _origin, _direction), 0f, length);
        return Vector3.Distance(point, _origin + _direction * along);
    }

    /// <summary>The tracer: a segment that runs from the sight along the path at the muzzle velocity.</summary>
    private IEnumerator Tracer(CharacterBehaviour owner)
    {
        Vector3 end = _hasHit ? _hit.Point : _origin + _direction * _maxDistance;
        float length = Vector3.Distance(end, _origin);
        LineRenderer? line = _lineRenderer;
        if (line is not null)
            line.Enabled = true;
        if (length < MinTracerDistance)
        {
            Finish();
            yield break;
        }
        float velocity = owner.PlayerWeapon is PlayerWeapon weapon ? weapon.Parameters.Get("muzzle_velocity", 800f) : 800f;
        float d = TracerOffset;
        Vector3 start = owner.PlayerModel?.ScopeTransform?.Position ?? _origin;
        float target = length - _tracerLength;
        while (target > d)
        {
            Draw(line, start + _direction * d, start + _direction * (d + _tracerLength));
            d += velocity * Time.DeltaTime;
            yield return null;
        }
        if (d < length)
        {
            Draw(line, start + _direction * d, start + _direction * length);
            yield return null;
        }
        Finish();
    }

    private static void Draw(LineRenderer? line, Vector3 from, Vector3 to)
    {
        if (line is null)
            return;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }

    private void Finish()
    {
        if (_lineRenderer is not null)
            _lineRenderer.Enabled = false;
        _owner = null;
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// Where a bullet strikes the level: a puff of the surface's colour that swells and fades in half a second, and a
/// positional source for its impact sound. Back in the pool once both are over.
/// </summary>
public sealed class BulletDust : Behaviour
{
    public const float PuffTime = 0.5f;
    public const float StartSize = 0.06f;
    public const float EndSize = 0.45f;
    public const string PuffName = "Puff";

    private MeshRenderer? _puff;
    private Material? _material;
    private Color _colour;
    private float _age = PuffTime;

    /// <summary>Seconds into the puff; at <see cref="PuffTime"/> or more it is gone.</summary>
    public float Age => _age;

    public MeshRenderer? PuffRenderer => _puff;

    public static SceneObject CreateTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate(RaycastBullet.DustPoolId);
        AudioSource source = template.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 80f;
        var puff = new SceneObject(PuffName);
        puff.Transform.SetParent(template.Transform, false);
        puff.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Sphere);
        var renderer = puff.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Unlit") { Name = "Bullet Dust", RenderQueue = Material.TransparentQueue };
        renderer.Enabled = false;
        template.AddComponent<BulletDust>();
        return template;
    }

    /// <summary>The colour a strike on the material throws up.</summary>
    public static Color ColourOf(MaterialType material) => material switch
    {
        MaterialType.Water => new Color(0.85f, 0.9f, 1f, 0.7f),
        MaterialType.Metal or MaterialType.HeavyMetal => new Color(1f, 0.85f, 0.45f, 0.9f),
        MaterialType.Wood => new Color(0.55f, 0.4f, 0.25f, 0.75f),
        MaterialType.Rock or MaterialType.Other => new Color(0.6f, 0.58f, 0.55f, 0.75f),
        MaterialType.Grass => new Color(0.45f, 0.5f, 0.3f, 0.7f),
        MaterialType.Sand => new Color(0.8f, 0.72f, 0.5f, 0.75f),
        _ => new Color(0.5f, 0.42f, 0.32f, 0.75f),
    };

    /// <summary>Starts the puff and, while sound is enabled, the clip (none plays nothing).</summary>
    public void Play(MaterialType material, AudioClip? clip)
    {
        _puff ??= SceneObject.Transform.Find(PuffName)?.SceneObject.GetComponent<MeshRenderer>();
        if (_puff is not null)
        {
            // Each puff tints its own material; the template's is shared by the whole pool.
            _material ??= _puff.Material;
            _puff.Enabled = true;
        }
        _colour = ColourOf(material);
        _age = 0f;
        Show();
        if (GetComponent<AudioSource>() is not { } source)
            return;
        SoundManager.Stop(source);
        source.Clip = clip;
        if (clip is not null)
            SoundManager.Play(source);
    }

    private void Show()
    {
        float t = Math.Clamp(_age / PuffTime, 0f, 1f);
        if (_puff is not null)
            _puff.Transform.LocalScale = Vector3.One * (StartSize + (EndSize - StartSize) * MathF.Sqrt(t));
        if (_material is not null)
            _material.Color = new Color(_colour.R, _colour.G, _colour.B, _colour.A * (1f - t));
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Show();
        if (_age >= PuffTime && _puff is not null)
            _puff.Enabled = false;
        if (_age >= PuffTime && GetComponent<AudioSource>() is not { IsPlaying: true })
            SceneObject.SetActive(false);
    }
}
