using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Osk.Context;
using VeskCo.Utils;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The waypoint the player walks to: a slowly turning ring and a bobbing arrow that faces the camera. It stands on
/// each waypoint in turn and, when the player walks into it at the last, raises the stage's key and disappears.
/// Only the local player's soldier completes a waypoint; bots and thrown objects do not.
/// </summary>
public sealed class TutorialMarker : LateBehaviour, ITriggerListener
{
    public const string ReachedLog = "Tutorial waypoint reached at ";

    public Transform? WheelContainer;

    public Transform? ArrowTransform;

    /// <summary>A box volume whose yaw follows the waypoints while it is enabled.</summary>
    public BoxCollider? boxCollider;

    /// <summary>The arrow's picture, tinted <see cref="fill"/>.</summary>
    public MeshRenderer? ArrowSprite;

    public Transform? cameraTransform;

    public float wheelSpeed = 15f;

    public float arrowSpeed = 1.8f;

    public float arrowDelta = 0.3f;

    public float delay = 2f;

    public Color fill = Color.FromBytes(100, 190, 10, 220);

    public Vector3 arrowStart = new(0f, 1.2f, 0f);

    public TutorialStageKey eventToRaise = TutorialStageKey.None;

    /// <summary>Seconds since the current waypoint was set.</summary>
    public float time;

    /// <summary>Pending waypoints: position and, in W, yaw in degrees.</summary>
    public List<Vector4> QueuedPositions { get; } = new();

    private Vector3 _arrowBottom;
    private bool _started;
    private int _arrivedFrame = -1;

    public Vector3 Position => Transform.Position;

    /// <summary>Moves to the first waypoint and queues the rest behind any still queued.</summary>
    public void Set(Vector4[] positions)
    {
        if (positions.Length == 0)
            return;
        var first = positions[0];
        time = 0f;
        Transform.Position = new Vector3(first.X, first.Y, first.Z);
        SceneObject.SetActive(true);
        TutorialOffscreenIndicator.Instance?.SetTarget(SceneObject);
        if (boxCollider is { } box && box.Enabled)
            Transform.Rotation = Rotations.Euler(0f, first.W, 0f);
        for (int i = 1; i < positions.Length; i++)
            QueuedPositions.Add(positions[i]);
    }

    public void Set(TutorialStageKey tutorialEvent, Vector4[] positions)
    {
        eventToRaise = tutorialEvent;
        Set(positions);
    }

    public void SetEventStage(TutorialStageKey tutorialEvent) => eventToRaise = tutorialEvent;

    public void BoxColliderEnabled(bool enabled)
    {
        if (boxCollider is not null)
            boxCollider.Enabled = enabled;
    }

    public void SetWheelActive(bool active) => WheelContainer?.SceneObject.SetActive(active);

    protected override void Start()
    {
        _started = true;
        _arrowBottom = arrowStart - new Vector3(0f, arrowDelta, 0f);
        FindCamera();
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    /// <summary>Turns the ring, bobs the arrow towards the camera and counts the waypoint's time.</summary>
    public void Step(float deltaTime)
    {
        if (!_started)
            return;
        if (cameraTransform is null || !cameraTransform)
            FindCamera();
        if (cameraTransform is null)
            return;
        if (WheelContainer is { } wheel)
            wheel.Rotation = Rotations.Euler(0f, time * wheelSpeed, 0f);
        if (ArrowTransform is { } arrow)
        {
            var look = cameraTransform.Position - arrow.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-8f)
                arrow.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
            float phase = time * arrowSpeed % delay;
            arrow.LocalPosition = arrowStart + (_arrowBottom - arrowStart) * MathF.Min(phase, 1f);
        }

        if (ArrowSprite?.SharedMaterial is { } material)
            material.Color = fill;
        time += deltaTime;
    }

    /// <summary>The player has reached the waypoint: on to the next, or after the last the key and away.</summary>
    public void Arrive()
    {
        var here = Transform.Position;
        PlatformLog.Log(ReachedLog + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{here.X:0.#} {here.Z:0.#}"));
        if (QueuedPositions.Count == 0)
        {
            if (eventToRaise != TutorialStageKey.None)
            {
                var key = eventToRaise;
                eventToRaise = TutorialStageKey.None;
                TutorialEvent.Instance.Raise(key);
            }

            SceneObject.SetActive(false);
            return;
        }

        var next = QueuedPositions[0];
        QueuedPositions.RemoveAt(0);
        Set([next]);
    }

    public void OnTriggerEnter(Collider other)
    {
        // The sphere and the box are both triggers: a soldier entering both in one step arrives once, not at the next waypoint too.
        if (SceneObject.ActiveInHierarchy && IsLocalPlayersSoldier(other) && _arrivedFrame != Time.FrameCount)
        {
            _arrivedFrame = Time.FrameCount;
            Arrive();
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A collider of the local player's own soldier.</summary>
    public static bool IsLocalPlayersSoldier(Collider other) =>
        other.GetComponentInParent<CharacterBehaviour>() is { IsNPC: false, IsLocalPlayer: true };

    private void FindCamera()
    {
        var rig = SceneObjectContext.Singleton.GetInstance<CameraController>();
        cameraTransform = rig?.Camera is { } camera && camera ? camera.Transform : rig?.Transform;
    }
}
