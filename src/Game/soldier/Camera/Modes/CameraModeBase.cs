using Ostrelan.Platform;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>What every mode shares: its controller, the rig, the pivot and whether the match has ended.</summary>
public abstract class CameraModeBase : ICameraMode
{
    protected CameraModeBase(CameraModeController owner)
    {
        Owner = owner;
        GameManager.OnEndGame += OnEndGame;
    }

    protected CameraModeController Owner { get; }

    /// <summary>The rig the mode moves the camera through.</summary>
    public CameraController? Camera => Owner.Camera;

    protected CameraTarget? Target => Owner.Target;

    /// <summary>The match-end event has reached this mode object; never cleared.</summary>
    public bool IsGameFinish { get; protected set; }

    /// <summary>The watched character is dead; a missing one counts as dead.</summary>
    protected bool IsTargetDead => Target is not { Target: not null } target || (target.TargetLifecycle?.IsDead ?? false);

    protected bool IsTargetScoped => Target is { Target: not null, IsScoped: true };

    protected float AspectRatio => Camera?.Camera is { } camera && camera.Aspect > 0f ? camera.Aspect : 16f / 9f;

    protected virtual void OnEndGame(GameManager manager) => IsGameFinish = true;

    public virtual void OnDestroy() => GameManager.OnEndGame -= OnEndGame;

    public virtual void Enter(CameraMode previousMode)
    {
    }

    public virtual void Exit(CameraMode nextMode)
    {
    }

    public abstract CameraMode Update();

    public abstract bool CanTransitionFrom(CameraMode mode);

    protected static bool Among(CameraMode mode, params ReadOnlySpan<CameraMode> allowed)
    {
        foreach (CameraMode m in allowed)
        {
            if (m == mode)
                return true;
        }
        return false;
    }
}
