using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ostrelan.Platform;

/// <summary>
/// Puts its object under the physics simulation: the colliders of the object and its children move with it,
/// collide with static geometry and with other bodies, and report contacts. A kinematic body does not
/// respond to contacts; it moves only where it is put (<see cref="MovePosition"/> pushes dynamic bodies
/// on its way). The transform follows the body after each physics step; moving the transform teleports it.
/// Disabling the component takes the body out of the simulation and leaves its colliders as static geometry.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _friction = 0.2f;
    private float _bounciness;

    // Runtime state, owned by the physics world; reset on clone.
    internal PhysicsWorld? World;
    internal JRigidBody? Body;
    internal List<Collider> Colliders = new();
    // Those of its colliders on layers that collide with some layer: what a trigger can pair with.
    internal List<Collider> PairingColliders = new();
    // The layers its colliders stand on, one bit each: a query of other layers passes the body by.
    internal int LayerBits;
    internal int SyncedVersion;

    /// <summary>Moved within the physics world's sync; its shapes' tree boxes are refreshed when the sync ends.</summary>
    internal bool TreeRefreshPending;

    // The step moved this body without its query-only shapes' tree boxes: the next query's sync refreshes them.
    internal bool QueryTreeRefreshPending;
    // In the world's list of bodies moved since their last sync.
    internal bool Pending;
    // How far a kinematic body went at its last move; its shapes' tree boxes reach that far ahead again and again.
    internal Vector3 Drift;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            UpdateMass();
        }
    }

    /// <summary>Whether the world's gravity accelerates the body; motors that apply their own gravity turn it off.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is null)
                return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = Jitter2.LinearMath.JVector.Zero;
            Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            if (!value)
                UpdateMass();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value)
                return;
            _constraints = value;
            if (Body is not null)
                Body.AllowedMotion = ToAllowedMotion(value);
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is not null)
                Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Friction of the body's contacts (0 slides freely); a contact takes the larger of its two sides' friction.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 0f;
            if (Body is null)
                return;
            Body.Friction = _friction;
            PhysicsWorld.RefreshFriction(Body);
        }
    }

    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Body is not null)
                Body.Restitution = _bounciness;
        }
    }

    /// <summary>World velocity in metres per second. A kinematic body keeps zero; frozen axes read zero.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!JitterConvert.IsFinite(value))
                return;
            _velocity = value;
            if (Body is not null && !_isKinematic)
                Body.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!JitterConvert.IsFinite(value))
                return;
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
                Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position.ToV();
        set
        {
            if (!JitterConvert.IsFinite(value))
                return;
            PendingPosition = null;
            Transform.Position = value;
            World?.TeleportBody(this);
        }
    }

    /// <summary>The body's rotation; setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToQ();
        set
        {
            if (!JitterConvert.IsFinite(value))
                return;
            PendingRotation = null;
            Transform.Rotation = value;
            World?.TeleportBody(this);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step: a kinematic body sweeps there
    /// (pushing dynamic bodies), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterConvert.IsFinite(position))
            return;
        if (!_isKinematic || Body is null)
        {
            Position = position;
            return;
        }

        PendingPosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/>, as a physics move (constraints do not stop it).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(rotation))
            return;
        if (!_isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }

        PendingRotation = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force)
    {
        if (Body is null || _isKinematic || !JitterConvert.IsFinite(force))
            return;
        var f = force.ToJ();
        Body.AddForce(f, true);
    }

    /// <summary>Changes the velocity by <paramref name="impulse"/> divided by the mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null || _isKinematic || !JitterConvert.IsFinite(impulse))
            return;
        Velocity += impulse / _mass;
    }

    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        World = null;
        Body = null;
        Colliders = new List<Collider>();
        PairingColliders = new List<Collider>();
        LayerBits = 0;
        Drift = default;
        PendingPosition = null;
        PendingRotation = null;
    }

    internal void ApplySettings(JRigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToAllowedMotion(_constraints);
        body.EnableCcd = _collisionDetection != CollisionDetectionMode.Discrete;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Sets mass and inertia from the solid primitive colliders of the body (triggers and meshes add none).</summary>
    internal void UpdateMass()
    {
        var body = Body;
        if (body is null)
            return;
        var inertia = Jitter2.LinearMath.JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var shape in body.Shapes)
        {
            if (shape is IColliderShape { Owner.IsTrigger: true } || shape is ColliderTriangleShape)
                continue;
            if (shape is ColliderOffsetShape { OriginalShape: TriangleShape })
                continue;
            try
            {
                shape.CalculateMassInertia(out var i, out _, out float m);
                if (!(m > 0f) || !float.IsFinite(m))
                    continue;
                inertia = Jitter2.LinearMath.JSymmetricMatrix.Add(inertia, i);
                total += m;
            }
            catch (NotSupportedException)
            {
                // A shape without volume adds no mass.
            }
        }

        if (total > 0f)
        {
            inertia = Jitter2.LinearMath.JSymmetricMatrix.Multiply(inertia, _mass / total);
        }
        else
        {
            // No solid shape: a small sphere's inertia keeps the solver well defined.
            float i = 0.4f * _mass * 0.25f;
            inertia = new Jitter2.LinearMath.JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        }

        try
        {
            body.SetMassInertia(inertia, _mass, false);
        }
        catch (ArgumentException e)
        {
            PlatformLog.LogWarning($"Rigidbody '{Name}': could not set its mass ({e.Message}).");
        }
    }

    private static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
