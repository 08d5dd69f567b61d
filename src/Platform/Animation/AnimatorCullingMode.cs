namespace Ostrelan.Platform.Animation;

/// <summary>
/// When an animator may skip work for an object nobody sees. Headless processes see nothing, and hit colliders
/// follow the bones, so every mode animates; the setting is kept for content that names it.
/// </summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    CullUpdateTransforms,
    CullCompletely,
}
