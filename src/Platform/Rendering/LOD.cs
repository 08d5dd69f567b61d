namespace Ostrelan.Platform;

/// <summary>
/// One level of a <see cref="LODGroup"/>: used while the object's screen-relative height is at least
/// <see cref="ScreenRelativeTransitionHeight"/> (and below the previous level's), with a fade band of
/// <see cref="FadeTransitionWidth"/> (a fraction of the level's band) and the renderers drawn at that level.
/// </summary>
public readonly record struct LOD(float ScreenRelativeTransitionHeight, Renderer[] Renderers, float FadeTransitionWidth = 0f);
