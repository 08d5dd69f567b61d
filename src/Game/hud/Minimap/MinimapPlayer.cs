using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>What decides whether one soldier's minimap icon shows this frame.</summary>
public readonly record struct MinimapSoldierFacts(bool IsCameraTarget, bool SameTeamAsTarget, bool IsDead, bool IsSpotted, bool IsFiring);

/// <summary>
/// A soldier's minimap icon: shown by the rules of <see cref="Shows"/>, turned into an upright death mark that
/// freezes ten frames after the death, and pinging for 5 s when the soldier sends a team message. An icon whose
/// soldier leaves the match before dying goes with him; a death mark stays.
/// </summary>
public sealed class MinimapPlayer : LateBehaviour
{
    public const float PingDuration = 5f;
    public const int FreezeFrames = 10;

    private CharacterBehaviour? _player;
    private bool _listening;
    private bool _dead;
    private bool? _enemyShown;
    private MinimapIcon? _icon;

    /// <summary>The scene's camera target; the current one unless set.</summary>
    public Func<CameraTarget?> CameraTarget { get; set; } = () => global::CameraTarget.Current;

    public Image? PlayerImage;

    public Sprite? DeadPlayerSprite;

    public Image? RadarPing;

    /// <summary>The draw position of the death marks' layer marker when the icon was registered.</summary>
    public int DeadSiblingIndex { get; set; }

    public bool IsDeathMark => _dead;

    public bool Pinging { get; private set; }

    public MinimapIcon Icon => _icon ??= GetComponent<MinimapIcon>()!;

    public CharacterBehaviour? Player
    {
        get => _player;
        set
        {
            if (_player is { IsDestroyed: false, PlayerLife: { } oldLife })
                oldLife.OnDead -= OnDead;
            _player = value;
            if (value?.PlayerLife is { } life)
                life.OnDead += OnDead;
        }
    }

    /// <summary>The order of the rules matters: a dead teammate shows at his mark, the watched soldier only when dead.</summary>
    public static bool Shows(in MinimapSoldierFacts f)
    {
        if (f.IsCameraTarget && !f.IsDead)
            return false;
        if (f.SameTeamAsTarget || f.IsDead)
            return true;
        return f.IsSpotted || f.IsFiring;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_listening)
        {
            GameMessenger.OnMessageReceived += OnMessageReceived;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_listening)
        {
            GameMessenger.OnMessageReceived -= OnMessageReceived;
            _listening = false;
        }
        StopAllCoroutines();
        Pinging = false;
        if (RadarPing is not null)
            RadarPing.Enabled = false;
    }

    protected override void OnDestroy() => Player = null;

    public void SetColor(Color color)
    {
        if (PlayerImage is not null)
            PlayerImage.Color = color;
        if (RadarPing is not null)
            RadarPing.Color = color;
    }

    public override void UpdateLate()
    {
        if (_player is null)
            return;
        if (_player.IsDestroyed)
        {
            // A soldier who left: a death mark stays where he fell, any other icon goes with him.
            if (_dead)
                FreezeDeathMark();
            else
                Destroy(SceneObject);
            return;
        }
        if (_dead)
            return;
        CharacterBehaviour? watched = CameraTarget()?.TargetAsCharacterBehaviour;
        if (watched is null)
            return;
        var facts = new MinimapSoldierFacts(
            ReferenceEquals(_player, watched),
            _player.Team == watched.Team,
            _player.IsDead,
            _player.PlayerSpotting?.IsSpotted ?? false,
            _player.PlayerVisibility?.IsFiring ?? false);
        bool show = Shows(facts);
        if (show && !facts.SameTeamAsTarget && !facts.IsDead)
        {
            // Shown at once where the enemy stands, never one frame at a stale place.
            Icon.UpdateIconPosition();
            Icon.UpdateIconRotation();
        }
        if (PlayerImage is not null && PlayerImage.Enabled != show)
            PlayerImage.Enabled = show;
        bool enemy = !facts.SameTeamAsTarget && !facts.IsDead;
        if (enemy && _enemyShown != show)
            PlatformLog.Log((show ? "Minimap shows enemy " : "Minimap hides enemy ") + _player.Name);
        _enemyShown = enemy ? show : null;
    }

    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        if (!ReferenceEquals(args.GetCharacterBehaviour(), _player) || _dead)
            return;
        _dead = true;
        StopAllCoroutines();
        Pinging = false;
        if (RadarPing is not null)
            RadarPing.Enabled = false;
        Icon.UpdateRotation = false;
        Icon.UpdateIconPosition();
        Icon.UpdateIconRotation();
        if (PlayerImage is not null)
        {
            if (DeadPlayerSprite is not null)
                PlayerImage.Sprite = DeadPlayerSprite;
            PlayerImage.Enabled = true;
        }
        Transform.SetSiblingIndex(DeadSiblingIndex + 1);
        if (IsActiveAndEnabled)
            StartCoroutine(StopUpdating());
        else
            Icon.StopUpdating = true;
    }

    private IEnumerator StopUpdating()
    {
        for (int i = 0; i < FreezeFrames; i++)
            yield return new WaitForEndOfFrame();
        Icon.StopUpdating = true;
    }

    private void FreezeDeathMark()
    {
        StopAllCoroutines();
        Icon.StopUpdating = true;
        _player = null;
    }

    public void OnMessageReceived(GameMessage message, IMatchCharacter sender)
    {
        if (_player is null || _player.IsDestroyed || _dead || !ReferenceEquals(sender, _player) || _player.IsDead)
            return;
        StopAllCoroutines();
        if (IsActiveAndEnabled)
            StartCoroutine(MessagePing());
    }

    private IEnumerator MessagePing()
    {
        Pinging = true;
        if (RadarPing is not null)
            RadarPing.Enabled = true;
        float start = Time.GameTime;
        while (Time.GameTime - start < PingDuration)
        {
            Icon.UpdateIconPosition();
            yield return null;
        }
        if (RadarPing is not null)
            RadarPing.Enabled = false;
        Pinging = false;
    }
}
