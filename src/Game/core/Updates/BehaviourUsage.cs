namespace VeskCo.Utils;

// Templates for new updaters: enable and disable call the base, the update does the work.

public sealed class StandardBehavoiurUsage : StandardBehaviour
{
    protected override void OnEnable() => base.OnEnable();

    protected override void OnDisable() => base.OnDisable();

    public override void UpdateStandard()
    {
    }
}

public sealed class LateBehaviourUsage : LateBehaviour
{
    protected override void OnEnable() => base.OnEnable();

    protected override void OnDisable() => base.OnDisable();

    public override void UpdateLate()
    {
    }
}

public sealed class FixedBehaviourUsage : FixedBehaviour
{
    protected override void OnEnable() => base.OnEnable();

    protected override void OnDisable() => base.OnDisable();

    public override void UpdateFixed()
    {
    }
}
