using VeskCo.Game.Character;
using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network;

/// <summary>
/// Whether enemies see the soldier. The server decides: the spotting loop adds and removes the enemies that
/// see it, and the spotted state follows with a delay; the change goes to the soldier's own machine by its
/// spotted call and to everybody in its state. Other machines only hold the flag they received.
/// </summary>
public sealed class PlayerSpotting : IPlayerSpotting
{
    public const string LevelLayer = "Level";
    public const string BulletOnlyLayer = "BulletOnly";

    private readonly SpottedBy<CharacterBehaviour> _spottedBy = new();
    private readonly PlayerSpottingEventArg _eventArg;

    public PlayerSpotting(CharacterBehaviour character)
    {
        Character = character;
        _eventArg = new PlayerSpottingEventArg(character);
        if (!character.IsServerCopy)
            return;
        CollisionMask = LayerMask.GetMask(LevelLayer, BulletOnlyLayer);
        SpotterCamera.Ensure();
    }

    public CharacterBehaviour Character { get; }

    public CharacterBehaviour Controller => Character;

    /// <summary>Raised on the machine that receives the server's spotted call.</summary>
    public event EventHandler<PlayerSpottingEventArg>? OnSpotted;

    /// <summary>Taken off an enemy spotter's range when it tries to spot this soldier.</summary>
    public float CoverDistance { get; private set; }

    /// <summary>How far this soldier spots.</summary>
    public float SpottingDistance { get; private set; } = 500f;

    /// <summary>Layers that block sight.</summary>
    public int CollisionMask { get; set; }

    public bool IsSpotted => _spottedBy.IsSpotted;

    public float Timer => _spottedBy.Timer;

    public CharacterBehaviour? FirstSpotter => _spottedBy.FirstSpotter;

    public bool IsSpottedBy(CharacterBehaviour spotter) => _spottedBy.Contains(spotter);

    /// <summary>Reads the soldier's unit parameters once it has them.</summary>
    public void ReadParameters()
    {
        CoverDistance = Character.GetParameterValue("cover_distance", 0f, suppressErrors: true);
        SpottingDistance = Character.GetParameterValue("spotting_distance", 500f, suppressErrors: true);
    }

    public void Add(CharacterBehaviour spotter)
    {
        if (spotter.PlayerLife is { Dead: true })
            return;
        _spottedBy.Add(spotter);
    }

    public void Remove(CharacterBehaviour spotter) => _spottedBy.Remove(spotter);

    /// <summary>A free line from the spotter's head to any of this soldier's body points.</summary>
    public bool IsVisibleTo(CharacterBehaviour spotter)
    {
        if (spotter.PlayerSpotting is not PlayerSpotting looking || looking.BodyPoints() is not { } eyes || eyes[0] is not { } eye
            || BodyPoints() is not { } parts)
            return false;
        Vector3 from = eye.Position;
        SightMemory memory = MemoryOf(spotter);
        // The point seen last time first: a soldier in sight mostly stays so, and then one line settles it.
        int seen = memory.Seen;
        if (seen >= 0 && parts[seen] is { } last && Reaches(memory, seen, from, last.Position))
            return true;
        for (int i = 0; i < parts.Length; i++)
        {
            if (i != seen && parts[i] is { } part && Reaches(memory, i, from, part.Position))
            {
                memory.Seen = i;
                return true;
            }
        }
        memory.Seen = -1;
        return false;
    }

    private PlayerModel? _pointsOf;
    private readonly Transform?[] _points = new Transform?[6];

    // The model's body points, head first, looked up by name once per model (the model keeps them so).
    private Transform?[]? BodyPoints()
    {
        if (Character.PlayerModel is not { } model)
            return null;
        if (!ReferenceEquals(model, _pointsOf))
        {
            (_points[0], _points[1], _points[2]) = (model.HeadTransform, model.WeaponTransform, model.UpperBodyTransform);
            (_points[3], _points[4], _points[5]) = (model.HipTransform, model.LeftFootTransform, model.RightFootTransform);
            _pointsOf = model;
        }
        return _points;
    }

    /// <summary>
    /// No part of a soldier's body lies farther than this from his root (he is under 2 m tall and stands, lies or
    /// kneels on it): a line that keeps this far from him cannot meet his own body.
    /// </summary>
    public const float BodyReach = 3f;

    private bool Reaches(SightMemory memory, int point, Vector3 from, Vector3 to)
    {
        if (memory.Blockers[point] is { } blocker && StillHides(blocker, from, to))
            return false;
        if (LineReaches(from, to, out Collider? met))
        {
            memory.Blockers[point] = null;
            return true;
        }
        memory.Blockers[point] = met;
        return false;
    }

    // The full test below gives "hidden" whenever a piece of scenery lies on the line and this soldier's own body
    // is not met before it, whatever else lies on the line; so a blocker found before that still stands across
    // the line, with his body not met short of it, settles it with one collider's test instead of the level's.
    private bool StillHides(Collider blocker, Vector3 from, Vector3 to)
    {
        if (!blocker || blocker.IsTrigger || (CollisionMask & (1 << blocker.SceneObject.Layer)) == 0
            || !Physics.LinecastCollider(blocker, from, to, out RaycastHit hit))
            return false;
        return !MeetsOwnBodyBefore(from, from + Vector3.Normalize(to - from) * hit.Distance);
    }

    private static float DistanceSquaredToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, a + ab * t);
    }

    // Soldiers' hit zones stand on "BulletOnly" too, and they hold this soldier's own body points. Only the level
    // and the bullet-only scenery block sight, triggers never, and no soldier's body does (the spotter's own arm,
    // a teammate in between): so the line is cast at the static scenery alone, which leaves every soldier's hit
    // zones where his bones last put them. A line that meets this soldier's own body before the scenery across it
    // has reached him all the same. (A match's rigid bodies are its soldiers, and what they carry on these layers
    // are their hit zones.) A blocked line names the scenery that blocked it.
    private bool LineReaches(Vector3 from, Vector3 to, out Collider? blocker)
    {
        blocker = null;
        if (!Physics.StaticLinecast(from, to, out RaycastHit hit, CollisionMask, QueryTriggerInteraction.Ignore))
            return true;
        if (hit.Collider is not { } met)
            return false;
        if (MeetsOwnBodyBefore(from, hit.Point))
            return true;
        blocker = met;
        return false;
    }

    // Whether the line from `from` meets this soldier's body short of `end`, where scenery stands across it; a line
    // that keeps farther from him than any part of his body settles it without a look at his hit zones.
    private bool MeetsOwnBodyBefore(Vector3 from, Vector3 end)
    {
        if (DistanceSquaredToSegment(Character.Transform.Position, from, end) > BodyReach * BodyReach || Body() is not { } body)
            return false;
        return Physics.BodyLinecast(body, from, end, out RaycastHit hit, CollisionMask, QueryTriggerInteraction.Ignore)
            && hit.Collider is { } part && part.GetComponent<BodyPart>() is not null;
    }

    private Rigidbody? _body;

    private Rigidbody? Body()
    {
        if (!_body)
            _body = Character.GetComponent<Rigidbody>();
        return _body;
    }

    /// <summary>What the last look of one spotter found: the point it saw, else the scenery that hid each point.</summary>
    private sealed class SightMemory
    {
        public int Seen = -1;
        public readonly Collider?[] Blockers = new Collider?[6];
    }

    private readonly Dictionary<CharacterBehaviour, SightMemory> _sight = new(ReferenceEqualityComparer.Instance);

    private SightMemory MemoryOf(CharacterBehaviour spotter)
    {
        if (!_sight.TryGetValue(spotter, out SightMemory? memory))
            _sight[spotter] = memory = new SightMemory();
        return memory;
    }

    /// <summary>One frame on the server: a pending change runs on and, when it lands, is sent and credited.</summary>
    public void Update(float deltaTime)
    {
        if (!_spottedBy.Update(deltaTime))
            return;
        if (_spottedBy.IsSpotted && _spottedBy.FirstSpotter?.PlayerStats is { } stats)
            stats.BattleStats.Spots++;
        Character.SendSpotted(_spottedBy.IsSpotted);
    }

    public void ReceivedNetworkSpotted(bool spotted)
    {
        _spottedBy.SetReceived(spotted);
        _eventArg.SetSpotted(spotted);
        OnSpotted?.Invoke(this, _eventArg);
    }

    public void WriteState(NetworkData data) => data.Write(IsSpotted);

    // The server decides; an owner's copy of the flag is never taken back.
    public void ReadState(NetworkData data)
    {
        bool spotted = data.ReadBool();
        if (!Character.IsServerCopy && spotted != IsSpotted)
            _spottedBy.SetReceived(spotted);
    }

    public void Dispose()
    {
        _spottedBy.Clear();
        _sight.Clear();
        OnSpotted = null;
    }
}

/// <summary>The argument of <see cref="PlayerSpotting.OnSpotted"/>.</summary>
public sealed class PlayerSpottingEventArg : CharacterBehaviourEventArg
{
    private bool _spotted;

    public PlayerSpottingEventArg(CharacterBehaviour characterBehaviour)
        : base(characterBehaviour)
    {
    }

    public bool Spotted => _spotted;

    public void SetSpotted(bool spotted) => _spotted = spotted;
}
