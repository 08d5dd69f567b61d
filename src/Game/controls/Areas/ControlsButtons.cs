using Ostrelan.Platform;

/// <summary>
/// Hides the HUD's control buttons for a spectator and once the local soldier dies (also when it is announced
/// already dead).
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class ControlsButtons : Behaviour
{
    /// <summary>The buttons shown and hidden; empty entries are skipped.</summary>
    public List<SceneObject?> Buttons = new();

    private ILocalLife? _player;

    protected override void OnEnable()
    {
        SetButtonsActive(!PersistentData.IsSpectator);
        LocalLifeTarget.Changed += LocalPlayerCreated;
    }

    protected override void OnDisable()
    {
        LocalLifeTarget.Changed -= LocalPlayerCreated;
        if (_player is not null)
            _player.Died -= OnDead;
    }

    protected override void OnDestroy() => _player = null;

    public void LocalPlayerCreated(ILocalLife player)
    {
        // Heard again when re-enabled: never listen to one death twice.
        if (_player is not null)
            _player.Died -= OnDead;
        _player = player;
        if (player.IsDead)
            OnDead();
        else
            player.Died += OnDead;
    }

    public void OnDead() => SetButtonsActive(false);

    public void SetButtonsActive(bool active)
    {
        foreach (SceneObject? button in Buttons)
            button?.SetActive(active);
    }
}
