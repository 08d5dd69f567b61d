using Ostrelan.Platform;
using Ostrelan.Platform.UI;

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

    // Changes smaller than this are invisible but would still rebuild the UI.
    private const float Tolerance = 0.001f;

    /// <summary>Sets the fill amount when it differs from the current one by the tolerance or more.</summary>
    public static void SetImageFillAmount(Image? image, float amount)
    {
        if (image != null && MathF.Abs(image!.FillAmount - amount) >= Tolerance)
            image.FillAmount = amount;
    }

    /// <summary>Sets the alpha when it differs from the current one by the tolerance or more.</summary>
    public static void SetCanvasGroupAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null && MathF.Abs(group!.Alpha - alpha) >= Tolerance)
            group.Alpha = alpha;
    }
}
