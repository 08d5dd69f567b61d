using Ostrelan.Platform;

/// <summary>A check box drawn as two objects, one for each state, that tells its callback the new state.</summary>
public sealed class CheckBox : Behaviour
{
    public SceneObject? ActiveBox;

    public SceneObject? InactiveBox;

    public Action<bool>? Callback;

    public void SetActiveBox(bool active)
    {
        ActiveBox?.SetActive(active);
        InactiveBox?.SetActive(!active);
        Callback?.Invoke(active);
    }
}
