using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>A component called every frame through the update manager while it is enabled.</summary>
public abstract class StandardBehaviour : Behaviour, IStandardUpdater
{
    protected override void OnEnable() => UpdateManager.Register((IStandardUpdater)this);

    protected override void OnDisable() => UpdateManager.Unregister((IStandardUpdater)this);

    public virtual void UpdateStandard() => PlatformLog.LogError("UpdateStandard not implemented", SceneObject);
}
