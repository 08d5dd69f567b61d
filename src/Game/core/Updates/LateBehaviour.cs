using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>A component called every frame, after the standard updates, while it is enabled.</summary>
public abstract class LateBehaviour : Behaviour, ILateUpdater
{
    protected override void OnEnable() => UpdateManager.Register((ILateUpdater)this);

    protected override void OnDisable() => UpdateManager.Unregister((ILateUpdater)this);

    public virtual void UpdateLate() => PlatformLog.LogError("UpdateLate not implemented", SceneObject);
}
