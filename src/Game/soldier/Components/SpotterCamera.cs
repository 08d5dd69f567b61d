using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The server's spotting loop: every other frame each living soldier looks for living enemies (anyone within 8 m,
/// otherwise within its range less the enemy's cover, inside its 37.5 degree view cone and with a free line
/// to a body point), and each soldier's delayed spotted state moves on. A soldier that dies stops seeing at
/// once: it leaves every enemy's set of spotters.
/// </summary>
/// <remarks>Main thread; made by the first soldier on a server, gone at the end of the match.</remarks>
public sealed class SpotterCamera : StandardBehaviour
{
    /// <summary>A squared distance: 8 m.</summary>
    public const float AutoSpotDistance = 64f;

    /// <summary>Half-angle of the view cone, degrees.</summary>
    public const float FieldOfView = 37.5f;

    private readonly List<CharacterBehaviour> _players = new();

    public IReadOnlyList<CharacterBehaviour> Players => _players;

    private static SpotterCamera? Stored
    {
        get => GameSession.Of<KeptSlot<SpotterCamera>>().Value;
        set => GameSession.Of<KeptSlot<SpotterCamera>>().Value = value;
    }

    /// <summary>The server's loop, made on first use.</summary>
    public static SpotterCamera Ensure()
    {
        if (Stored is { } live && live)
            return live;
        var holder = new SceneObject(nameof(SpotterCamera));
        Stored = holder.AddComponent<SpotterCamera>();
        return Stored;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.OnEndGame += OnEndGame;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        NPCBehaviour.OnCreateNPC += OnCreateNpc;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.OnEndGame -= OnEndGame;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        NPCBehaviour.OnCreateNPC -= OnCreateNpc;
    }

    private void OnCreatePlayer(PlayerBehaviour player) => Track(player);

    private void OnCreateNpc(NPCBehaviour npc) => Track(npc);

    /// <summary>Adds a soldier to the loop once.</summary>
    public void Track(CharacterBehaviour character)
    {
        // Clients' copies only show what the server decided, even in a process that holds both.
        if (!character.IsServerCopy || _players.Contains(character))
            return;
        _players.Add(character);
        (character.PlayerSpotting as PlayerSpotting)?.ReadParameters();
        if (character.PlayerLife is { } life)
            life.OnDead += OnDead;
    }

    // Players and bots alike: a dead spotter sees nobody, so nothing else would ever take it out.
    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        CharacterBehaviour dead = args.GetCharacterBehaviour();
        foreach (CharacterBehaviour player in _players)
            (player.PlayerSpotting as PlayerSpotting)?.Remove(dead);
    }

    private void OnEndGame(GameManager manager)
    {
        Enabled = false;
        Destroy(SceneObject);
    }

    public override void UpdateStandard()
    {
        // A stand-in match manager without a warm-up counts as started.
        if (MatchLifecycle.Current is null or GameManager { StartGameFired: false })
            return;
        Step(Time.DeltaTime);
    }

    /// <summary>
    /// How many frames lie between one soldier's looks. The sight lines are most of the loop's cost, and a
    /// sighting changes the spotted state only after a second (three to end it): a frame's delay is less than
    /// the 30 Hz send tick that carries the change. Half the soldiers look in one frame, half in the next.
    /// </summary>
    public const int LookEvery = 2;

    private int _frame;

    /// <summary>One frame of the loop, in list order: each soldier due looks, then every soldier's own state moves on.</summary>
    public void Step(float deltaTime)
    {
        _frame++;
        for (int i = 0; i < _players.Count; i++)
        {
            CharacterBehaviour spotter = _players[i];
            if (!spotter)
                continue;
            if ((_frame + i) % LookEvery == 0)
                Look(spotter);
            (spotter.PlayerSpotting as PlayerSpotting)?.Update(deltaTime);
        }
    }

    private void Look(CharacterBehaviour spotter)
    {
        if (IsDead(spotter) || spotter.PlayerSpotting is not PlayerSpotting own)
            return;
        Vector3 from = spotter.Transform.Position;
        Vector3? view = null;
        foreach (CharacterBehaviour enemy in _players)
        {
            if (!enemy || IsDead(enemy) || enemy.Team == spotter.Team || enemy.PlayerSpotting is not PlayerSpotting spotting)
                continue;
            Vector3 offset = enemy.Transform.Position - from;
            float d2 = offset.LengthSquared();
            if (d2 <= AutoSpotDistance)
            {
                spotting.Add(spotter);
                continue;
            }
            float range = own.SpottingDistance - spotting.CoverDistance;
            if (range < 0f || d2 > range * range)
            {
                spotting.Remove(spotter);
                continue;
            }
            // One view for the whole look, worked out at the first enemy that needs it.
            view ??= Vector3.Transform(Vector3.UnitZ, Rotations.Euler(spotter.Pitch, spotter.CharacterController?.InputYaw ?? 0f, 0f));
            if (Angle(view.Value, offset) > FieldOfView)
            {
                spotting.Remove(spotter);
                continue;
            }
            if (spotting.IsVisibleTo(spotter))
                spotting.Add(spotter);
            else
                spotting.Remove(spotter);
        }
    }

    private static bool IsDead(CharacterBehaviour character) => character.PlayerLife is { Dead: true };

    private static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return denominator < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * (180f / MathF.PI);
    }

    protected override void OnDestroy()
    {
        foreach (CharacterBehaviour player in _players)
        {
            if (player && player.PlayerLife is { } life)
                life.OnDead -= OnDead;
        }
        _players.Clear();
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }
}
