using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;
using VeskCo.Osk.Managers;

/// <summary>
/// The reload indicator at the centre of the screen: while the watched soldier reloads, a ring fills from
/// empty to full and a text counts down the whole seconds left.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class Crosshair : Behaviour
{
    public Image? ReloadIndicator;

    public Text? ReloadTime;

    /// <summary>The dispersion circle beside it; read by nothing.</summary>
    public DispersionCircle? DispersionCircle;

    public CameraTarget? CameraTarget;

    private readonly List<PlayerBehaviour> _soldiers = new();
    private ISoldierService _soldierService = new UnitParameterSoldierService();

    /// <summary>The whole seconds last written to <see cref="ReloadTime"/>.</summary>
    public int CurrentTime { get; private set; }

    public void Init(ISoldierService soldierService) => _soldierService = soldierService;

    /// <summary>The fill (0..1) and the whole seconds shown with this much of the reload left.</summary>
    public static (float Fill, int Seconds) Countdown(float timeLeft, float total) =>
        (1f - timeLeft / total, (int)MathF.Ceiling(timeLeft));

    protected override void Awake()
    {
        if (ReloadIndicator is not null)
            ReloadIndicator.FillAmount = 0f;
    }

    protected override void Start() => PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (_soldiers.Contains(player) || player.PlayerWeapon is not { } weapon)
            return;
        weapon.OnReloadWeapon += OnReloadWeapon;
        _soldiers.Add(player);
    }

    private void OnReloadWeapon(object? sender, CharacterBehaviourEventArg args)
    {
        CameraTarget ??= SceneObject.FindObjectOfType<CameraTarget>();
        if (CameraTarget?.Target is CharacterBehaviour watched && ReferenceEquals(args.GetCharacterBehaviour(), watched))
            StartCoroutine(Count(watched));
    }

    private IEnumerator Count(CharacterBehaviour character)
    {
        Weapon? weapon = character.PlayerWeapon?.CurrentWeapon;
        float total = character.Character is { } data ? _soldierService.GetAdjustedWeaponParameterValue(data, "reload_time", 0f) : 0f;
        while (true)
        {
            if (weapon is not { ReloadTimer: > 0f } || total <= 0f)
            {
                if (ReloadIndicator is not null)
                    ReloadIndicator.FillAmount = 0f;
                if (ReloadTime is not null)
                    ReloadTime.Content = string.Empty;
                CurrentTime = 0;
                yield break;
            }
            var (fill, seconds) = Countdown(weapon.ReloadTimer, total);
            if (ReloadIndicator is not null)
                ReloadIndicator.FillAmount = fill;
            if (seconds != CurrentTime)
            {
                CurrentTime = seconds;
                if (ReloadTime is not null)
                    ReloadTime.Content = seconds.ToString(CultureInfo.InvariantCulture);
            }
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        foreach (PlayerBehaviour soldier in _soldiers)
        {
            if (soldier && soldier.PlayerWeapon is { } weapon)
                weapon.OnReloadWeapon -= OnReloadWeapon;
        }
        _soldiers.Clear();
    }
}
