/*
 * Turns hits on the watched character into a fading, rotating arrow. It subscribes to the hits of
 * each created player that has a life component, and OnHit decides at the moment of the hit
 * whether the victim is the camera's current target. An accepted hit stores Timer and Origin, and
 * Step then turns and fades the image each frame until the time is up. A change of target or the
 * end of the match hides it at once.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The arrow round the screen's centre that points toward where the watched soldier was last hit from, relative to
/// the view, fading out over five seconds. A new hit restarts it; a self-inflicted one (a fall) turns nothing.
/// </summary>
public sealed class HitIndicator : StandardBehaviour
{
    public const float TOTAL_TIME = 5f;

    public Image? Image;

    /// <summary>
    /// Players whose OnHit is subscribed, kept so that OnDestroy can unsubscribe from them.
    /// </summary>
    private readonly List<PlayerBehaviour> _players = new();
    private bool _listening;

    public bool IsActive { get; private set; }

    public float Timer { get; private set; }

    public Vector3 Origin { get; private set; }

    protected override void Start()
    {
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        _listening = true;
        // Brings the image in line with the flag, which is false unless something has already
        // activated the arrow.
        SetActive(IsActive);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraTarget.OnChangeTarget += OnChangeTarget;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        GameManager.OnEndGame -= OnEndGame;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        _listening = false;
        foreach (PlayerBehaviour player in _players)
        {
            if (player && player.PlayerLife is { } life)
                life.OnHit -= OnHit;
        }
        _players.Clear();
        Image = null;
    }

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        // A repeated player would otherwise be subscribed twice. One without a life component is
        // not recorded, so a later event for it can still succeed.
        if (_players.Contains(player) || player.PlayerLife is not { } life)
            return;
        life.OnHit += OnHit;
        _players.Add(player);
    }

    private void OnChangeTarget(CharacterBehaviour target) => SetActive(false);

    private void OnEndGame(GameManager manager) => SetActive(false);

    public void SetActive(bool active)
    {
        IsActive = active;
        if (Image is not null)
            Image.Enabled = active;
    }

    private void OnHit(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is { } hit)
            OnHit(hit);
    }

    public void OnHit(DamageData hit)
    {
        // Also drops a hit where both ends are null, since two nulls are the same reference.
        if (ReferenceEquals(hit.From, hit.To))
            return;
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is not { } watched || !ReferenceEquals(hit.To, watched))
            return;
        Timer = TOTAL_TIME;
        Origin = hit.Origin;
        SetActive(true);
    }

    public override void UpdateStandard() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!IsActive)
            return;
        // Checked before drawing, so the alpha below stays above zero. With 0.02 s left and a 0.03
        // s frame, the arrow is drawn once more at alpha 0.004, and the next step hides it.
        if (Timer <= 0f)
        {
            SetActive(false);
            return;
        }
        // Worked out anew each step from the fixed Origin, so the arrow keeps pointing at it as
        // the view turns or moves. Without a camera it keeps its last angle and still fades.
        if ((CameraModeController.Current?.Camera?.Camera ?? Camera.Main) is { } camera)
        {
            float angle = ArrowAngle(camera.Transform.Rotation, camera.Transform.Position, Origin);
            Transform.LocalRotation = Rotations.Euler(0f, 0f, angle);
        }
        if (Image is not null)
            Image.Color = new Color(1f, 1f, 1f, Timer / TOTAL_TIME);
        Timer -= deltaTime;
    }

    /// <summary>
    /// The arrow's turn on the screen, in degrees counter-clockwise: minus the bearing of the origin from the view's
    /// direction about the vertical (0 ahead, −90 for a hit from the right, ±180 from behind).
    /// </summary>
    public static float ArrowAngle(Quaternion cameraRotation, Vector3 cameraPosition, Vector3 origin)
    {
        Vector3 direction = origin - cameraPosition;
        // Normalizing a zero vector would give NaN, so an origin at the camera itself counts as
        // straight ahead.
        if (direction.LengthSquared() < 1e-10f)
            return 0f;
        // Undoing the camera's rotation puts the direction in view space, with X to the right and
        // Z ahead. Pitch and roll are undone too, so the bearing is about the view's own up axis.
        Vector3 local = Vector3.Transform(Vector3.Normalize(direction), Quaternion.Inverse(Quaternion.Normalize(cameraRotation)));
        // Directly above or below in view space there is no bearing to measure.
        if (local.X * local.X + local.Z * local.Z < 1e-10f)
            return 0f;
        // For an unrotated camera at zero and a hit from (5, 0, 0), local is (1, 0, 0), yaw is 90
        // and the result is -90, a quarter turn clockwise.
        float yaw = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        return -yaw;
    }
}
