/*
 * Switches the audio mixer between the level's snapshot and a scoped one as the local player
 * raises and lowers the scope. Awake looks up the snapshots, Start fades to the level's one, and
 * the player's creation picks the scoped one by role and subscribes to the scope changes that
 * drive the switching afterwards.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// The level's mixer snapshot, and the first-person one of the local player's role while he looks through
/// his scope (switched within 0.1 s). One per level.
/// </summary>
public sealed class LevelAudioMixerlSnapshot : Behaviour
{
    public const float ScopeTransitionSeconds = 0.1f;

    private CharacterBehaviour? _character;

    public AudioMixerSnapshot? LevelSnapshot { get; set; }

    public AudioMixerSnapshot? FirstPersonViewRezava { get; set; }

    public AudioMixerSnapshot? FirstPersonViewRifle { get; set; }

    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public AudioMixerSnapshot? firstPersonView { get; private set; }

    protected override void Awake()
    {
        if (SoundManager.Instance?.MasterMixer is not { } mixer)
            return;
        // A snapshot assigned beforehand is kept; only empty ones are looked up by name.
        LevelSnapshot ??= mixer.FindSnapshot(GameMixer.LevelSnapshot);
        FirstPersonViewRifle ??= mixer.FindSnapshot(GameMixer.FirstPersonViewRifleSnapshot);
        FirstPersonViewRezava ??= mixer.FindSnapshot(GameMixer.FirstPersonViewRezavaSnapshot);
    }

    protected override void Start()
    {
        if (LevelSnapshot is null)
            return;
        LevelSnapshot.TransitionTo(1f);
        CurrentSnapshot = LevelSnapshot;
    }

    protected override void OnEnable() => PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;

    protected override void OnDisable()
    {
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        if (_character is not null)
            _character.ChangeScoped -= OnChangeScoped;
    }

    protected override void OnDestroy() => _character = null;

    public void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        // The subscription is made for the first player only, so a repeated call does not double
        // it, while the role's snapshot is chosen anew each time.
        if (_character is null)
        {
            _character = player;
            player.ChangeScoped += OnChangeScoped;
        }
        firstPersonView = player.Role == Role.Rezava ? FirstPersonViewRezava : FirstPersonViewRifle;
    }

    public void OnChangeScoped(bool scoped)
    {
        // Leaving the scope needs a level snapshot to return to; entering it does not.
        if (_character is not { IsReady: true } || firstPersonView is null || (!scoped && LevelSnapshot is null))
            return;
        var next = scoped ? firstPersonView : LevelSnapshot!;
        next.TransitionTo(ScopeTransitionSeconds);
        CurrentSnapshot = next;
    }
}
