using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>The pooled positional audio source that one-off sounds borrow.</summary>
public static class DynamicAudioSource
{
    public static SceneObject CreateTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate(PlayerBreathing.DynamicAudioSourcePoolId);
        template.AddComponent<AudioSource>();
        return template;
    }
}
