/*
 * Turns hits on characters into floating numbers. While enabled it listens for new players and
 * bots, and Listen subscribes to each one's OnHit. A hit goes through OnHit to Show, which takes a
 * free number from the pool or builds one from the template, and Activate then starts it.
 * OnDisable undoes the subscriptions.
 */
using Ostrelan.Platform;
using VeskCo.Game.Character;

/// <summary>
/// Floating damage numbers over every soldier hit but the local player's own: red for the watched soldier's hits,
/// yellow for anyone else's. Numbers are pooled; a new one is made only while every pooled one is still rising.
/// Clients only.
/// </summary>
public sealed class DamageIndicatorView : Behaviour
{
    public const float Offset = 20f;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f, 1f);

    private readonly List<DamageIndicator> _pool = new();
    private readonly List<CharacterBehaviour> _players = new();
    /// <summary>
    /// Keeps a repeated enable from subscribing twice, and makes OnDisable do nothing where
    /// OnEnable left early on a dedicated server.
    /// </summary>
    private bool _listening;

    /// <summary>Makes one number under the view; the canvas builder hands the look.</summary>
    public Func<Transform, DamageIndicator>? DamageIndicatorTemplate { get; set; }

    public IReadOnlyList<DamageIndicator> Pool => _pool;

    protected override void OnEnable()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
        {
            Destroy(SceneObject);
            return;
        }
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        NPCBehaviour.OnCreateNPC += OnCreateNPC;
        // Picks up bots that were ready before the subscription; those not ready are skipped and
        // can enter only through OnCreateNPC.
        foreach (NPCBehaviour bot in SceneObject.FindObjectsOfType<NPCBehaviour>())
        {
            if (bot.IsReady)
                Listen(bot);
        }
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        NPCBehaviour.OnCreateNPC -= OnCreateNPC;
        foreach (CharacterBehaviour character in _players)
        {
            if (character && character.PlayerLife is { } life)
                life.OnHit -= OnHit;
        }
        _players.Clear();
    }

    protected override void OnDestroy()
    {
        _players.Clear();
        _pool.Clear();
    }

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (!player.IsLocalPlayer)
            Listen(player);
    }

    private void OnCreateNPC(NPCBehaviour bot) => Listen(bot);

    private void Listen(CharacterBehaviour character)
    {
        // A second subscription would show two numbers per hit. A character without a PlayerLife
        // is not recorded, so a later call can still add it.
        if (_players.Contains(character) || character.PlayerLife is not { } life)
            return;
        life.OnHit += OnHit;
        _players.Add(character);
    }

    private void OnHit(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is { } hit)
            Show(hit);
    }

    /// <summary>A number for the hit at its victim's head; none while the tutorial's stage shows none.</summary>
    public DamageIndicator? Show(DamageData hit)
    {
        // During the tutorial, numbers appear only in the KillFirst and AutoShoot stages.
        if (PersistentData.RunningTutorial
            && !TutorialStages.IsRunning(TutorialStageKey.KillFirst) && !TutorialStages.IsRunning(TutorialStageKey.AutoShoot))
            return null;
        if (hit.To is not { } victim || !victim)
            return null;
        // A number is free again once its one second has run out. Three hits within a second need
        // three numbers; a fourth after the first has ended reuses that one.
        DamageIndicator? indicator = _pool.FirstOrDefault(i => i && !i.Alive);
        if (indicator is null)
        {
            if (DamageIndicatorTemplate is null)
                return null;
            indicator = DamageIndicatorTemplate(Transform);
            indicator.Transform.SetAsLastSibling();
            _pool.Add(indicator);
        }
        CharacterBehaviour? watched = CameraTarget.Current?.TargetAsCharacterBehaviour;
        // Without the null check, a hit with no attacker would match a missing watched soldier and
        // turn red.
        Color colour = watched is not null && ReferenceEquals(hit.From, watched) ? Red : Yellow;
        Transform head = victim.PlayerModel?.HeadTransform ?? victim.Transform;
        Activate(indicator, head, hit.RawDamage, colour, Offset);
        return indicator;
    }

    /// <summary>
    /// Damage and Color must be set before indicator.Activate, which copies them into the text;
    /// Target is read only in later steps.
    /// </summary>
    public void Activate(DamageIndicator indicator, Transform target, int damage, Color colour, float offset)
    {
        indicator.Camera = CameraModeController.Current?.Camera?.Camera ?? Camera.Main;
        indicator.Damage = damage;
        indicator.Color = colour;
        indicator.InitialOffset = offset;
        indicator.Activate();
        indicator.Target = target;
    }
}
