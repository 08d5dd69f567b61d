using System.Numerics;
using Ostrelan.Platform;

public sealed partial class PlayerWeapon
{
    /// <summary>The pivot stands this far above the head in open air (the camera rig's clearance less its margin).</summary>
    public const float PivotAboveHead = 0.45f;

    /// <summary>Eye height of a soldier whose model has no head node.</summary>
    public const float EyeHeight = 1.6f;

    private readonly RaycastHit[] _raycastHits = new RaycastHit[64];
    private int _hitFrame = -1;
    private bool _isHit;
    private Vector3 _hitPoint;
    private Collider? _hitCollider;

    bool IWeaponOwner.IsScoped => Controller.IsScoped;

    public float Pitch => Controller.Pitch;

    public float InputYaw => Controller.CharacterController?.InputYaw ?? 0f;

    public bool ControlsWeapon => Controller.HasControl;

    public bool ChecksShots => Controller.NetworkManager?.IsServer ?? false;

    /// <summary>Right after the tutorial's fire stage the player is to reload by hand.</summary>
    public bool HoldsAutomaticReload => TutorialStages.HasCompleted(TutorialStageKey.Fire);

    public float DispersionRadius => Radius;

    public IRecoilBehaviourHandler RecoilHandler => this;

    /// <summary>The head's position: where a player's shot starts.</summary>
    public Vector3 HeadPosition => Controller.PlayerModel?.HeadTransform?.Position
        ?? Controller.Transform.Position + new Vector3(0f, EyeHeight, 0f);

    public Vector3 WeaponPosition => IsNPC
        ? Controller.PlayerModel?.ScopeTransform?.Position ?? HeadPosition
        : HeadPosition;

    /// <summary>The direction of the soldier's synced aim: its yaw and pitch (positive pitch looks down).</summary>
    public Vector3 AimForward => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(Controller.Pitch, InputYaw, 0f));

    /// <summary>The camera pivot the aim ray leaves from: the rig's when it watches this soldier, else above the head.</summary>
    public (Vector3 Position, Vector3 Forward) Pivot
    {
        get
        {
            if (CameraTarget.Current is { } target && ReferenceEquals(target.TargetAsCharacterBehaviour, Controller))
            {
                // The crosshair's line: beside the pivot while the orbit looks past the soldier's shoulder.
                Vector3 offset = CameraModeController.Current?.Camera?.CentreLineOffset ?? Vector3.Zero;
                return (target.Transform.Position + offset, target.Transform.Forward);
            }
            return (HeadPosition + new Vector3(0f, PivotAboveHead, 0f), AimForward);
        }
    }

    public Vector3 AimingDirection
    {
        get
        {
            // A bot aims with its yaw and pitch: its model's weapon does not tilt with the pitch yet.
            if (IsNPC)
                return AimForward;
            (Vector3 pivot, Vector3 forward) = Pivot;
            if (Controller.IsScoped)
                return forward;
            Vector3 aimPoint = IsHit ? HitPoint : pivot + forward * 1000f;
            Vector3 direction = aimPoint - HeadPosition;
            return direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : forward;
        }
    }

    /// <summary>The aim ray hit something within 200 m; asked at most once a frame.</summary>
    public bool IsHit
    {
        get
        {
            CastAimRay();
            return _isHit;
        }
    }

    public Vector3 HitPoint
    {
        get
        {
            CastAimRay();
            return _hitPoint;
        }
    }

    /// <summary>The collider the aim ray hit this frame, or null.</summary>
    public Collider? HitCollider
    {
        get
        {
            CastAimRay();
            return _isHit ? _hitCollider : null;
        }
    }

    private void CastAimRay()
    {
        if (_hitFrame == Time.FrameCount)
            return;
        _hitFrame = Time.FrameCount;
        (Vector3 pivot, Vector3 forward) = Pivot;
        int mask = BulletMask;
        int count = Physics.RaycastNonAlloc(pivot, forward, _raycastHits, Weapon.Distance, mask);
        float nearest = Weapon.Distance * Weapon.Distance;
        _isHit = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = _raycastHits[i];
            // Never the soldier's own body, on whichever peer's copy the ray meets it.
            if (hit.Collider?.GetComponentInParent<CharacterBehaviour>() is { } owner && owner.EntityId == Controller.EntityId)
                continue;
            float distance = Vector3.DistanceSquared(hit.Point, pivot);
            if (distance < nearest)
            {
                nearest = distance;
                _hitPoint = hit.Point;
                _hitCollider = hit.Collider;
                _isHit = true;
            }
        }
    }

    private static int BulletMask =>
        VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>()?.BulletCollisionMask ?? Physics.DefaultRaycastLayers;

    public void AnnounceShot(Vector3 position, Vector3 direction) => Controller.FireWeapon(position, direction);

    public void AnnounceReload(float seconds) => Controller.ReloadWeapon(seconds);

    public void RequestReload() => Reload();

    void IWeaponOwner.SpawnBullet(Vector3 position, Vector3 direction) => RaycastBullet.Fire(Controller, position, direction);

    /// <summary>A weapon sound to play, raised where somebody listens: never on the dedicated server.</summary>
    public event Action<CharacterBehaviour, WeaponSound>? OnWeaponSound;

    private AudioListenerInit? _audioListener;

    /// <summary>The level's listener while it is on; none on the dedicated server or before a level has one.</summary>
    public AudioListenerInit? AudioListener
    {
        get
        {
            if (_audioListener is not { IsDestroyed: false, IsAudioListenerOn: true })
                _audioListener = AudioListenerInit.Current;
            return _audioListener;
        }
    }

    /// <summary>
    /// Plays the sound's clip on the soldier's weapon source, cutting off the one before, while the level's
    /// listener is on (never on the dedicated server) and sound is enabled.
    /// </summary>
    public void PlayWeaponSound(WeaponSound sound)
    {
        if (IsDedicatedServer || AudioListener is null)
            return;
        if (Controller.SoldierSounds?.WeaponSounds.Clip(sound, Random.Shared) is { } clip)
            PlayWeaponSound(clip);
        OnWeaponSound?.Invoke(Controller, sound);
    }

    public Ostrelan.Platform.Audio.AudioSource? AudioSource => Controller.WeaponAudioSource;

    public void PlayWeaponSound(Ostrelan.Platform.Audio.AudioClip clip)
    {
        if (IsDedicatedServer || AudioListener is null || AudioSource is not { } source)
            return;
        SoundManager.Stop(source);
        source.Clip = clip;
        SoundManager.Play(source);
    }
}
