using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>A plain object that registers itself by hand; used by the update diagnostics.</summary>
public sealed class StandardUpdaterNotBehaviour : IStandardUpdater
{
    public void Register() => UpdateManager.Register(this);

    public void Unregister() => UpdateManager.Unregister(this);

    public void UpdateStandard() => PlatformLog.LogError("Updating StandardUpdaterNotBehaviour");
}
