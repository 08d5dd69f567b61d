/*
 * Keeps a floating health bar for each character and works out at every late update whether it
 * shows and where it stands. CreateHeathBar makes the bars, called from the bot and player
 * creation events and from a sweep of ready bots in OnEnable. UpdateLate then has UpdateHealthBar
 * gather the facts, ask ShowsBar and move the bars that show, while life arrives separately
 * through OnChangeLife. The dictionary and the list hold the same characters, filled and cleared
 * together. HealthBarTemplate has to be set before characters are announced, because
 * CreateHeathBar makes nothing without it.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>What decides whether one soldier's floating bar shows this frame.</summary>
public readonly record struct FloatingBarFacts(
    bool Exists,
    bool IsCameraTarget,
    bool HasCameraTarget,
    bool IsSpectator,
    bool IsEnemy,
    bool IsSpotted,
    bool IsFiring,
    bool IsDead,
    bool InView);

/// <summary>
/// The floating bars over every soldier and bot: teammates' always, enemies' only while spotted, firing or dead,
/// and only those in the camera's view; never the watched soldier's own. A spectating client shows every bar but the
/// watched soldier's. Clients only; the bars go at the match's end.
/// </summary>
public sealed class MiniHealthBarIndicators : LateBehaviour
{
    /// <summary>How far above the head the pointer stands, in metres.</summary>
    public const float HeadRaise = 0.3f;

    private readonly Dictionary<CharacterBehaviour, HealthBar> _miniHealthBars = new(ReferenceEqualityComparer.Instance);
    private readonly List<CharacterBehaviour> _characterControllers = new();
    /// <summary>
    /// Keeps the handlers from being attached twice, and lets OnDisable and OnDestroy both call
    /// StopListening.
    /// </summary>
    private bool _listening;

    /// <summary>Makes one bar; the canvas builder hands the look.</summary>
    public Func<Transform, HealthBar>? HealthBarTemplate { get; set; }

    public bool GameEnded { get; private set; }

    public PlayerBehaviour? LocalPlayer { get; private set; }

    public IReadOnlyList<CharacterBehaviour> Characters => _characterControllers;

    public HealthBar? BarOf(CharacterBehaviour character) => _miniHealthBars.GetValueOrDefault(character);

    public static bool ShowsBar(in FloatingBarFacts f)
    {
        if (!f.Exists || f.IsCameraTarget || !f.HasCameraTarget)
            return false;
        if (f.IsSpectator)
            return f.InView;
        // A spectator has returned above, so being spotted matters only to a playing client; an
        // unspotted enemy who fires still goes on to the view test.
        if (f.IsEnemy && !f.IsSpotted && !f.IsFiring && !f.IsDead)
            return false;
        return f.InView;
    }

    protected override void Start()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
            Destroy(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening)
            return;
        _listening = true;
        GameManager.OnEndGame += OnEndGame;
        NPCBehaviour.OnCreateNPC += OnCreateNPC;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        // Bots already made are not announced again.
        foreach (NPCBehaviour bot in SceneObject.FindObjectsOfType<NPCBehaviour>())
        {
            if (bot.IsReady)
                CreateHeathBar(bot);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Bars and their life subscriptions stay, so life keeps updating while disabled and the
        // next OnEnable sweep finds its bots already in the dictionary.
        StopListening();
    }

    protected override void OnDestroy()
    {
        StopListening();
        DisableHealthBars();
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        GameManager.OnEndGame -= OnEndGame;
        NPCBehaviour.OnCreateNPC -= OnCreateNPC;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
    }

    private void OnCreateNPC(NPCBehaviour bot) => CreateHeathBar(bot);

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (player.IsLocalPlayer)
            LocalPlayer = player;
        CreateHeathBar(player);
    }

    private void OnEndGame(GameManager manager)
    {
        // Set before the bars go, so a character announced afterwards gets none; nothing here sets
        // it back.
        GameEnded = true;
        DisableHealthBars();
    }

    public void CreateHeathBar(CharacterBehaviour character)
    {
        if (GameEnded || _miniHealthBars.ContainsKey(character) || HealthBarTemplate is null)
            return;
        HealthBar bar = HealthBarTemplate(Transform);
        // Parks the new bar off screen until UpdateHealthBar places it: a width of 1920 gives
        // -3840 on both axes.
        float off = -2f * Screen.Width;
        Ostrelan.Platform.UI.RectTransform.Of(bar.SceneObject).Position = new Vector2(off, off);
        bar.Transform.SetAsFirstSibling();
        bar.SetPlayerName(character.Name);
        bar.SetRole(character.Role);
        bar.SetNormalizedStress(character.PlayerStress?.NormalizedStress ?? 0f);
        if (character.PlayerLife is { } life)
        {
            bar.SetLife(life.Life, life.MaxLife);
            life.OnChangeLife += OnChangeLife;
        }
        _miniHealthBars[character] = bar;
        _characterControllers.Add(character);
    }

    private void OnChangeLife(object? sender, PlayerLifeEventArg args)
    {
        CharacterBehaviour character = args.GetCharacterBehaviour();
        if (_miniHealthBars.TryGetValue(character, out var bar) && bar && args.GetPlayerLife() is { } life)
            bar.SetLife(life.Life, life.MaxLife);
    }

    /// <summary>Every bar destroyed and every life forgotten.</summary>
    public void DisableHealthBars()
    {
        foreach (var (character, bar) in _miniHealthBars)
        {
            if (bar)
                Destroy(bar.SceneObject);
            // Must run before Clear, as the dictionary is the only record of which lives were
            // subscribed to.
            if (character && character.PlayerLife is { } life)
                life.OnChangeLife -= OnChangeLife;
        }
        _miniHealthBars.Clear();
        _characterControllers.Clear();
    }

    public override void UpdateLate()
    {
        if (GameEnded)
            return;
        CameraTarget? cameraTarget = CameraTarget.Current;
        Camera? camera = CameraModeController.Current?.Camera?.Camera ?? Camera.Main;
        foreach (CharacterBehaviour character in _characterControllers)
        {
            if (_miniHealthBars.TryGetValue(character, out var bar) && bar)
                UpdateHealthBar(bar, character, cameraTarget, camera);
        }
    }

    public void UpdateHealthBar(HealthBar bar, CharacterBehaviour character, CameraTarget? cameraTarget, Camera? camera)
    {
        CharacterBehaviour? watched = cameraTarget?.TargetAsCharacterBehaviour;
        bool exists = character && !character.IsDestroyed;
        Vector3 head = exists ? HeadOf(character) : default;
        // The default is never used as a position: without a camera or a character InView is
        // false, so ShowsBar refuses and the method returns before placing the bar.
        Vector3 screen = camera is not null && exists ? camera.WorldToScreenPoint(head + new Vector3(0f, HeadRaise, 0f)) : default;
        // A far camera drawing into the preset's scaled texture projects into its pixels, not the screen's.
        if (camera?.TargetTexture is not null)
        {
            // With an inverse of 2, a point at (400, 300) becomes (800, 600); Z is depth, not
            // pixels, and stays as it is for the sign test below.
            float inverse = VeskCo.Osk.Setting.ScreenResolutionScaler.GetCachedInverseDeviceScaler();
            screen = new Vector3(screen.X * inverse, screen.Y * inverse, screen.Z);
        }
        var facts = new FloatingBarFacts(
            exists,
            ReferenceEquals(character, watched),
            watched is not null,
            PersistentData.IsSpectator,
            watched is not null && exists && character.Team != watched.Team,
            exists && (character.PlayerSpotting?.IsSpotted ?? false),
            exists && (character.PlayerVisibility?.IsFiring ?? false),
            exists && character.IsDead,
            // Behind the camera a point projects mirrored onto the screen: never shown there.
            exists && camera is not null && screen.Z > 0f && IsInView(camera, character.Transform.Position, head));
        bool show = ShowsBar(facts);
        if (bar.SceneObject.ActiveSelf != show)
            bar.SceneObject.SetActive(show);
        if (!show || watched is null)
            return;
        var rect = Ostrelan.Platform.UI.RectTransform.Of(bar.SceneObject);
        // Lifts the bar by its height over the arrow, so that the arrow's position lands on the
        // head point: bar at 130 and arrow at 100 give 30, and a point at 500 puts the bar at 530.
        float h = bar.ArrowDown is { } arrow ? rect.Position.Y - arrow.RectTransform.Position.Y : 0f;
        rect.Position = new Vector2(screen.X, screen.Y + h);
        bar.SetNormalizedStress(character.PlayerStress?.NormalizedStress ?? 0f);
        // In the Dead camera mode the colour follows the local player's own team, otherwise the
        // watched soldier's; which bars show is still judged by the watched soldier's team.
        Team reference = CameraModeController.Current?.CurrentMode == CameraMode.Dead && LocalPlayer is { } local ? local.Team : watched.Team;
        bar.SetEnemy(reference != character.Team);
    }

    /// <summary>The soldier's feet or head fall inside the screen, in front of the camera.</summary>
    public static bool IsInView(Camera camera, Vector3 root, Vector3 head) => Inside(camera.WorldToViewportPoint(root)) || Inside(camera.WorldToViewportPoint(head));

    /// <summary>
    /// Edges count as inside, so (0, 1) passes and (0.5, 1.2) does not; a Z of 0 or less fails
    /// whatever X and Y say.
    /// </summary>
    private static bool Inside(Vector3 viewport) => viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;

    /// <summary>
    /// The sum binds tighter than ??, so the 1.6 is added only to the fallback: a character at
    /// height 2 without a head transform gives 3.6.
    /// </summary>
    private static Vector3 HeadOf(CharacterBehaviour character) =>
        character.PlayerModel?.HeadTransform?.Position ?? character.Transform.Position + new Vector3(0f, 1.6f, 0f);
}
