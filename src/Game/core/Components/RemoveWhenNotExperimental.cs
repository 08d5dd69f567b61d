using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>Marks experimental objects. No build is experimental, so its object is switched off and destroyed at creation.</summary>
public sealed class RemoveWhenNotExperimental : Behaviour
{
    protected override void Awake()
    {
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }
}
