using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>Marks a developer-only object of a shared scene: it is destroyed at creation in live builds.</summary>
public sealed class OnlyDev : Behaviour
{
    protected override void Awake()
    {
        if (Config.LIVE)
            Destroy(SceneObject);
    }
}
