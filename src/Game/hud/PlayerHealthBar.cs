using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The life of the soldier the camera watches, as a number and a bar: a hit slides the bar to the new life, a new
/// watched soldier makes it jump there. Hidden while the death camera runs.
/// </summary>
public sealed class PlayerHealthBar : LateBehaviour
{
    public AnimatedSlider? Slider;

    public Text? Label;

    private readonly List<PlayerBehaviour> _players = new();
    private int _oldLife = int.MinValue;
    private bool? _shown;
    private bool _listening;

    /// <summary>Its own canvas, switched off in the death camera.</summary>
    public Canvas? Canvas { get; set; }

    public CameraTarget? CameraTarget => VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<CameraTarget>();

    public CameraModeController? CameraModeController => CameraModeController.Current;

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraTarget.OnChangeTarget += OnChangeTarget;
        if (!_listening)
        {
            PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
            _listening = true;
        }
        if (CameraTarget?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    // Built enabled, it first ran before its parts were handed to it.
    protected override void Start()
    {
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CameraTarget.OnChangeTarget -= OnChangeTarget;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        _listening = false;
        foreach (PlayerBehaviour player in _players)
        {
            if (player.PlayerLife is { } life)
                life.OnChangeLife -= OnLifeChanged;
        }
        _players.Clear();
    }

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (_players.Contains(player) || player.PlayerLife is not { } life)
            return;
        life.OnChangeLife += OnLifeChanged;
        _players.Add(player);
    }

    private void OnLifeChanged(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetPlayerLife() is { } life)
            OnChangeLife(life, animated: true);
    }

    private void OnChangeTarget(CharacterBehaviour target)
    {
        if (target.PlayerLife is { } life)
            OnChangeLife(life, animated: false);
    }

    /// <summary>Shows a life when it is the watched soldier's: the bar slides to it, or jumps there.</summary>
    public void OnChangeLife(IPlayerLife life, bool animated)
    {
        CharacterBehaviour? watched = CameraTarget?.TargetAsCharacterBehaviour;
        if (watched is null || !ReferenceEquals(watched.PlayerLife, life))
            return;
        if (life.Life != _oldLife && Label is not null)
        {
            Label.Content = life.Life.ToString(CultureInfo.InvariantCulture);
            _oldLife = life.Life;
        }
        if (Slider is null)
            return;
        if (animated)
            Slider.Animate(life.LifeNormalized);
        else
        {
            Slider.StopAllCoroutines();
            if (Slider.Slider is { } slider)
                slider.Value = life.LifeNormalized;
        }
    }

    public override void UpdateLate()
    {
        bool shown = CameraModeController?.CurrentMode != CameraMode.Dead;
        if (shown == _shown)
            return;
        _shown = shown;
        if (Canvas is not null)
            Canvas.Enabled = shown;
    }
}
