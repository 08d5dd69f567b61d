using Enums;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Flashes the radio icon on the overhead panel of a soldier who sends a team message, in the colour the watched
/// soldier's side sees him in (the local player's side while the death camera runs). The panels themselves are
/// the floating bars, placed and shown by <see cref="MiniHealthBarIndicators"/>. Clients only.
/// </summary>
public sealed class OverheadStatusController : Behaviour
{
    private bool _listening;

    public MiniHealthBarIndicators? Bars;

    protected override void Start()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
            Destroy(this);
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        GameMessenger.OnMessageReceived += OnMessageReceived;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        GameMessenger.OnMessageReceived -= OnMessageReceived;
    }

    public OverheadStatus? StatusOf(CharacterBehaviour character) => Bars?.BarOf(character)?.GetComponent<OverheadStatus>();

    public void OnMessageReceived(GameMessage message, IMatchCharacter sender)
    {
        if (sender is not CharacterBehaviour character || StatusOf(character)?.OverheadMessageIndicator is not { } indicator)
            return;
        CharacterBehaviour? watched = CameraTarget.Current?.TargetAsCharacterBehaviour;
        Team reference = CameraModeController.Current?.CurrentMode == CameraMode.Dead && Bars?.LocalPlayer is { } local
            ? local.Team
            : watched?.Team ?? Bars?.LocalPlayer?.Team ?? character.Team;
        indicator.Show(reference != character.Team);
    }
}
