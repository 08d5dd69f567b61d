using Ostrelan.Platform;

/// <summary>On a camera: a target texture in a colour format the device cannot draw into falls back to the default format.</summary>
public sealed class SupportedRenderFormat : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Camera>()?.TargetTexture is not { } texture)
            return;
        if (RenderTexture.SupportsFormat(texture.Format))
            return;
        PlatformLog.LogWarning($"The render format {texture.Format} of '{SceneObject.Name}' is not supported; it draws in the default format.", SceneObject);
        texture.Format = RenderTextureFormat.Default;
    }
}
