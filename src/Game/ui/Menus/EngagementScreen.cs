using Ostrelan.Platform;

/// <summary>A screen shown in place of the loading canvas, and the other way round when cancelled.</summary>
public sealed class EngagementScreen : Behaviour
{
    public SceneObject? ContentObject;

    public SceneObject? LoadingCanvas;

    public void ShowEngagement(bool show)
    {
        SceneObject.SetActive(show);
        LoadingCanvas?.SetActive(!show);
    }

    public void OnCancel() => ShowEngagement(false);
}
