using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// A capture zone's minimap icon: neutral when both teams may capture, the attack colour when the local team may,
/// else the defend colour (chosen when the zone and the local player are known); it flashes while captured.
/// </summary>
public sealed class MinimapCaptureZone : LateBehaviour
{
    public const float FlashSeconds = 0.3f;

    public static readonly Color NeutralColor = new(1f, 1f, 1f);
    public static readonly Color AttackColor = new(249f / 255f, 181f / 255f, 0f);
    public static readonly Color DefendColor = new(160f / 255f, 215f / 255f, 231f / 255f);

    private CaptureZone? _captureZone;
    private CharacterBehaviour? _controller;
    private bool _listening;

    public Image? Image;

    public Color IconColor { get; private set; } = NeutralColor;

    public bool IsFlashing { get; private set; }

    public CaptureZone? Zone => _captureZone;

    /// <summary>The colour for a zone's capture rights as the local team sees them.</summary>
    public static Color ColorFor(bool team1CanCapture, bool team2CanCapture, Team localTeam)
    {
        if (team1CanCapture && team2CanCapture)
            return NeutralColor;
        if ((team1CanCapture && localTeam == Team.Team1) || (team2CanCapture && localTeam == Team.Team2))
            return AttackColor;
        return DefendColor;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        CameraTarget.OnChangeTarget += OnChangeTarget;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        _controller = player;
        SetColor();
    }

    // A spectating client never gets a local player: it judges the zone against the first soldier it watches.
    private void OnChangeTarget(CharacterBehaviour target)
    {
        if (_controller is not null || !PersistentData.IsSpectator)
            return;
        _controller = target;
        SetColor();
    }

    public void SetCaptureZone(CaptureZone zone)
    {
        _captureZone = zone;
        SetColor();
    }

    public void SetColor()
    {
        if (_captureZone is null || _controller is null)
            return;
        IconColor = ColorFor(_captureZone.Team1CanCapture, _captureZone.Team2CanCapture, _controller.Team);
        if (Image is not null)
            Image.Color = IconColor;
    }

    public override void UpdateLate()
    {
        if (_captureZone is { IsDestroyed: false } zone && zone.CaptureProgress > 0f && !IsFlashing)
            StartCoroutine(Flash());
    }

    private IEnumerator Flash()
    {
        IsFlashing = true;
        while (_captureZone is { IsDestroyed: false } zone && zone.CaptureProgress > 0f)
        {
            if (Image is not null)
                Image.Color = IconColor with { A = 0f };
            yield return new WaitForSeconds(FlashSeconds);
            if (Image is not null)
                Image.Color = IconColor;
            yield return new WaitForSeconds(FlashSeconds);
        }
        IsFlashing = false;
    }
}
