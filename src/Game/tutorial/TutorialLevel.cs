using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>The progress strip: one section per mission, filled a step at a time.</summary>
public interface ITutorialProgressBar
{
    void AddSectionToProgressBar(int stages);

    void NextStage(bool playAnimation);
}

/// <summary>The look check: waits until the player has looked at a look target, then raises the stage's key.</summary>
public interface ITutorialLookCheck
{
    void Init();

    /// <summary>Starts the check on the left target and answers it (the edge arrow points at it).</summary>
    SceneObject? CheckLeft(TutorialStageKey stageKey);

    SceneObject? CheckRight(TutorialStageKey stageKey);
}

/// <summary>The waypoint marker: stands on each waypoint in turn and raises its key when the player reaches the last.</summary>
public interface ITutorialMarker
{
    SceneObject SceneObject { get; }

    Vector3 Position { get; }

    /// <summary>Moves to the first waypoint (x, y, z and yaw w), queues the rest, and raises <paramref name="tutorialEvent"/> after the last.</summary>
    void Set(TutorialStageKey tutorialEvent, Vector4[] positions);

    void BoxColliderEnabled(bool enabled);
}

/// <summary>The firing range's targets, raised in rounds; the key they raise when every target is down.</summary>
public interface ITutorialTargets
{
    bool TargetsInvulnerable { get; set; }

    TutorialStageKey EventToRaise { get; set; }

    void QueueTargetRound(Vector3[] positions);

    void SetUpNextRound();

    void SetBullseyeRadius(float radius);

    /// <summary>A shot struck this collider of a target.</summary>
    void CheckHit(Collider collider);
}

/// <summary>The screen-edge arrow towards something off screen; none when <see cref="Target"/> is null.</summary>
public interface ITutorialOffscreenIndicator
{
    SceneObject? Target { get; set; }
}

/// <summary>An invisible wall that fences the player in; placed on the ground at (x, z).</summary>
public interface ITutorialWall
{
    void MoveTo(float x, float z, float? yaw = null);

    void SetActive(bool active);
}

/// <summary>The rounds of targets each stage queues on the firing range.</summary>
public static class TutorialTargetRounds
{
    public const float PracticeBullseyeRadius = 0.35f;

    public static void OnStartingStage(ITutorialTargets targets, TutorialStageKey stageKey)
    {
        switch (stageKey)
        {
            case TutorialStageKey.Fire:
                targets.EventToRaise = TutorialStageKey.Fire;
                targets.QueueTargetRound([new Vector3(142f, 0f, 119f)]);
                targets.QueueTargetRound([new Vector3(139.5f, 0f, 119f), new Vector3(144.5f, 0f, 119f)]);
                targets.SetUpNextRound();
                break;
            case TutorialStageKey.ScopeIn:
                // It stays up, unhurt, until the release to shoot.
                targets.QueueTargetRound([new Vector3(142f, 0f, 139f)]);
                targets.SetUpNextRound();
                break;
            case TutorialStageKey.PracticeHolding:
                targets.EventToRaise = TutorialStageKey.PracticeHolding;
                targets.SetBullseyeRadius(PracticeBullseyeRadius);
                targets.QueueTargetRound([new Vector3(139.5f, 0f, 139f), new Vector3(144.5f, 0f, 139f)]);
                targets.SetUpNextRound();
                break;
        }
    }
}
