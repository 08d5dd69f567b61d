using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>Writes a UI property only when it would change, so nothing is marked for rebuild without need.</summary>
public static class UIUtils
{
    /// <summary>Sets the object's own active state when it differs.</summary>
    public static void SetActive(SceneObject? sceneObject, bool state)
    {
        if (sceneObject != null && sceneObject!.ActiveSelf != state)
            sceneObject.SetActive(state);
    }

    /// <summary>Sets the behaviour's enabled state when it differs.</summary>
    public static void EnableMonobehaviour(Behaviour? behaviour, bool enable)
    {
        if (behaviour != null && behaviour!.Enabled != enable)
            behaviour.Enabled = enable;
    }
}
