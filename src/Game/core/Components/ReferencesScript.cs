using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// Holder of the match scene's shared references, set when the scene is built; components find it
/// through the scene-object registry. No behaviour.
/// </summary>
public sealed class ReferencesScript : Behaviour
{
    /// <summary>Physics layer masks (one bit per layer).</summary>
    public int CameraCollisionMask;

    public int BulletCollisionMask;

    public int LevelCollisionMask;

    public Camera? minimapCameraReference;

    public Image? scopeImageReference;

    /// <summary>The full-screen fade of the death camera, on the match's info canvas.</summary>
    public CanvasGroup? FadeOutImage;
}
