using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>A component called every physics step through the update manager while it is enabled.</summary>
public abstract class FixedBehaviour : Behaviour, IFixedUpdater
{
    protected override void OnEnable() => UpdateManager.Register((IFixedUpdater)this);

    protected override void OnDisable() => UpdateManager.Unregister((IFixedUpdater)this);

    public virtual void UpdateFixed() => PlatformLog.LogError("UpdateFixed not implemented", SceneObject);
}
