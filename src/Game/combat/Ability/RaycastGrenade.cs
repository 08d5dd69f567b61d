using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Mechanics;
using VeskCo.Utils;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The server's grenade: a point on a closed-form path, not a physics body. Each physics step it sweeps a small
/// sphere along the segment since the last step and explodes at the first contact, or in the air once its
/// life is over. Main thread, physics steps.
/// </summary>
public sealed class RaycastGrenade : IFixedUpdater, IDisposable
{
    public const float GrenadeRadius = 0.05f;

    /// <summary>The tag of the soldiers' hit colliders, which the blast looks for.</summary>
    public const string BodyPartTag = "BodyPart";

    private readonly ITrajectory _grenadeTrajectory;
    private readonly Action<HashSet<IAbilityOwner>, HashSet<IAbilityOwner>, Vector3> _grenadeExploded;
    private readonly int _collisionMask;
    private readonly float _initialTime;
    private readonly float _maxLivingTimeInSeconds;
    private readonly float _explosionRadius;
    private RaycastHit _raycastHit;
    private float _lastTimeUpdated;
    private Vector3 _lastTrajectoryPosition;
    private float _secondsAlive;
    private bool _registered;

    public RaycastGrenade(Vector3 initialPosition, Vector3 forward, float elevationDegrees, float initialSpeed, float explosionRadius,
        float maxSecondsAlive, int collisionMask, Action<HashSet<IAbilityOwner>, HashSet<IAbilityOwner>, Vector3> exploded)
    {
        _explosionRadius = explosionRadius;
        _collisionMask = collisionMask;
        _grenadeExploded = exploded;
        _maxLivingTimeInSeconds = maxSecondsAlive;
        _initialTime = _lastTimeUpdated = Time.FixedTime;
        _lastTrajectoryPosition = initialPosition;
        _grenadeTrajectory = ScoutGrenadeTrajectory.GetGrenadeTrajectory();
        _grenadeTrajectory.Launch(initialPosition, forward, elevationDegrees, initialSpeed);
        UpdateManager.Register((IFixedUpdater)this);
        _registered = true;
    }

    /// <summary>Still flying.</summary>
    public bool IsFlying => _registered;

    public Vector3 Position => _lastTrajectoryPosition;

    public void UpdateFixed()
    {
        _secondsAlive += Time.FixedDeltaTime;
        float now = Time.FixedTime;
        if (MathF.Abs(now - _lastTimeUpdated) < 1e-5f)
            return;
        Vector3 p = _grenadeTrajectory.GetPosition(now - _initialTime);
        Vector3 d = p - _lastTrajectoryPosition;
        float length = d.Length();
        if (length > 0f && Physics.SphereCast(_lastTrajectoryPosition, GrenadeRadius, d / length, out _raycastHit, length, _collisionMask))
        {
            // The sphere's centre where it touched, not the end of the step.
            Explode(_lastTrajectoryPosition + d / length * _raycastHit.Distance);
            return;
        }
        _lastTrajectoryPosition = p;
        _lastTimeUpdated = now;
        if (_secondsAlive > _maxLivingTimeInSeconds)
            Explode(p);
    }

    /// <summary>Damages the soldiers with a body part in sight inside the radius and stresses every one inside.</summary>
    public void Explode(Vector3 point)
    {
        Dispose();
        var damaged = new HashSet<IAbilityOwner>();
        var stressed = new HashSet<IAbilityOwner>();
        Collect(point, _explosionRadius, _collisionMask, damaged, stressed);
        _grenadeExploded(damaged, stressed, point);
    }

    /// <summary>
    /// The soldiers a blast at the point reaches: each with a body-part collider inside the radius is stressed,
    /// and damaged when a line from the point to one such collider's centre meets that collider first.
    /// </summary>
    public static void Collect(Vector3 point, float radius, int mask, HashSet<IAbilityOwner> damaged, HashSet<IAbilityOwner> stressed)
    {
        foreach (Collider collider in Physics.OverlapSphere(point, radius, mask))
        {
            if (collider.SceneObject.Tag != BodyPartTag || collider.SceneObject.GetComponentInParent<IAbilityOwner>() is not { } soldier)
                continue;
            if (!damaged.Contains(soldier)
                && Physics.Linecast(point, collider.Bounds.Center, out RaycastHit hit, mask)
                && ReferenceEquals(hit.Collider, collider))
                damaged.Add(soldier);
            stressed.Add(soldier);
        }
    }

    /// <summary>Leaves the physics steps without exploding.</summary>
    public void Dispose()
    {
        if (!_registered)
            return;
        _registered = false;
        UpdateManager.Unregister((IFixedUpdater)this);
    }
}
