/*
 * Carries a CapsuleCollider from one stance's shape to another's over several updates.
 * AdaptToStance records the collider's present shape and the target and raises the updating flag;
 * UpdateCollider, fed the time passed, does the reshaping and clears the flag at the end. Until it
 * is called the collider stays as it is. A new stance during a transition replaces it, starting
 * from whatever shape the collider has by then.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;

/// <summary>
/// Reshapes the soldier's capsule when the stance changes: lowering within the same axis is immediate,
/// rising blends, and a change between upright and lying keeps the old shape for a while, turns into a sphere
/// along the new axis and then stretches to the new length.
/// </summary>
public sealed class PlayerCapsuleCollider : IPlayerCapsuleCollider
{
    /// <summary>
    /// The numbers are cast straight to and from the platform's CapsuleDirection, so they must keep
    /// matching its values.
    /// </summary>
    public enum CapsuleDirecction
    {
        AxisX = 0,
        AxisY = 1,
        AxisZ = 2,
    }

    public readonly record struct Shape(float Radius, float Height, float CenterY, CapsuleDirecction Axis);

    public const float SameAxisTime = 0.3f;
    public const float AxisChangeTime = 0.6f;

    private readonly CapsuleCollider _collider;
    private bool _isUpdatingCollider;
    private Shape _start;
    private Shape _final;
    private float _elapsedStanceTime;
    private bool _isStandingUp;
    private float _stanceSpeed = -1f;

    public PlayerCapsuleCollider(CapsuleCollider collider) => _collider = collider;

    /// <summary>
    /// Each centre puts the capsule's bottom at height 0: half the height when upright (1.8 / 2 =
    /// 0.9), the radius when lying (0.3).
    /// </summary>
    public static Shape ShapeOf(Stance stance) => stance switch
    {
        Stance.Crouch => new Shape(0.4f, 1.5f, 0.75f, CapsuleDirecction.AxisY),
        Stance.Prone => new Shape(0.3f, 1.5f, 0.3f, CapsuleDirecction.AxisZ),
        _ => new Shape(0.4f, 1.8f, 0.9f, CapsuleDirecction.AxisY),
    };

    public bool ConformToSlope { get; private set; }

    public bool IsUpdating => _isUpdatingCollider;

    public CapsuleCollider Collider => _collider;

    /// <summary>The capsule's shape now.</summary>
    public Shape Current => new(_collider.Radius, _collider.Height, _collider.Center.Y, (CapsuleDirecction)(int)_collider.Direction);

    /// <summary>
    /// A zero or negative speed counts as 1, so the duration divided by it stays positive.
    /// </summary>
    private float Speed => _stanceSpeed <= 0f ? 1f : _stanceSpeed;

    public void AdaptToStance(Stance stance, float stanceSpeed)
    {
        if (stance is not (Stance.Stand or Stance.Crouch or Stance.Prone))
            return;
        _start = Current;
        _final = ShapeOf(stance);
        _elapsedStanceTime = 0f;
        _isStandingUp = _start.Axis == CapsuleDirecction.AxisZ && _final.Axis == CapsuleDirecction.AxisY;
        _stanceSpeed = stanceSpeed;
        // Raised only for the hold before the axis flips; UpdateCollider lowers it at the flip.
        ConformToSlope = _start.Axis != _final.Axis;
        _isUpdatingCollider = true;
    }

    public void UpdateCollider(float deltaTime)
    {
        if (!_isUpdatingCollider)
            return;
        _elapsedStanceTime += deltaTime;
        bool sameAxis = _start.Axis == _final.Axis;
        float duration = (sameAxis ? SameAxisTime : AxisChangeTime) / Speed;
        if (sameAxis)
        {
            ConformToSlope = false;
            // Equal heights don't count as lowering, so repeating a stance runs the timed blend.
            if (_start.Height > _final.Height)
            {
                Apply(_final.Radius, _final.Height, _final.CenterY);
                _isUpdatingCollider = false;
                return;
            }
            float t = Math.Clamp(_elapsedStanceTime / duration, 0f, 1f);
            Apply(Lerp(_start.Radius, _final.Radius, t), Lerp(_start.Height, _final.Height, t), Lerp(_start.CenterY, _final.CenterY, t));
        }
        else
        {
            // At speed 1 the old shape holds for 0.3 s when lying down and 0.42 s when getting up.
            float b = duration * (_isStandingUp ? 0.7f : 0.5f);
            if (_elapsedStanceTime >= b)
            {
                // True only on the first update past b, so the sphere isn't set again while the
                // height grows.
                if ((CapsuleDirecction)(int)_collider.Direction != _final.Axis)
                {
                    ConformToSlope = false;
                    _collider.Direction = (CapsuleDirection)(int)_final.Axis;
                    Apply(_final.Radius, _final.Radius, _final.CenterY);
                }
                float d = Math.Clamp((_elapsedStanceTime - b) / b, 0f, 1f);
                _collider.Height = Lerp(_final.Radius, _final.Height, d);
                // Getting up, the centre climbs from its starting height, overriding the final one
                // just applied; lying down takes the final centre at once.
                if (_isStandingUp)
                    _collider.Center = new Vector3(0f, Lerp(_start.CenterY, _final.CenterY, d), 0f);
            }
        }
        if (_elapsedStanceTime >= duration)
        {
            Apply(_final.Radius, _final.Height, _final.CenterY);
            _collider.Direction = (CapsuleDirection)(int)_final.Axis;
            ConformToSlope = false;
            _isUpdatingCollider = false;
        }
    }

    private void Apply(float radius, float height, float centerY)
    {
        _collider.Radius = radius;
        _collider.Height = height;
        _collider.Center = new Vector3(0f, centerY, 0f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
