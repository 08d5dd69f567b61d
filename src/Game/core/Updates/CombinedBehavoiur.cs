using System.Collections;
using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>
/// Diagnostic: updates of all three kinds, plus ten plain updaters that come after a second and go
/// three seconds later, so the deferred registration can be watched in the log.
/// </summary>
public sealed class CombinedBehavoiur : Behaviour, IStandardUpdater, ILateUpdater, IFixedUpdater
{
    private readonly List<StandardUpdaterNotBehaviour> _plain = new();

    protected override void OnEnable()
    {
        UpdateManager.Register((ILateUpdater)this);
        UpdateManager.Register((IStandardUpdater)this);
        UpdateManager.Register((IFixedUpdater)this);
        StartCoroutine(RegisterPlainUpdaters());
    }

    protected override void OnDisable()
    {
        UpdateManager.Unregister((ILateUpdater)this);
        UpdateManager.Unregister((IStandardUpdater)this);
        UpdateManager.Unregister((IFixedUpdater)this);
    }

    public void UpdateStandard() => PlatformLog.LogError("CombinedBehavoiur UpdateStandard");

    public void UpdateLate() => PlatformLog.LogError("CombinedBehavoiur UpdateLate");

    public void UpdateFixed() => PlatformLog.LogError("CombinedBehavoiur UpdateFixed");

    private IEnumerator RegisterPlainUpdaters()
    {
        yield return Yield.Seconds(1f);
        for (int i = 0; i < 10; i++)
        {
            var updater = new StandardUpdaterNotBehaviour();
            _plain.Add(updater);
            updater.Register();
        }

        yield return Yield.Seconds(3f);
        foreach (var updater in _plain)
            updater.Unregister();
        _plain.Clear();
    }
}
