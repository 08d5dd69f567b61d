/// <summary>The gameplay's short message to the player, on the scene's plain toast.</summary>
public sealed class SceneToast : IShortToast
{
    public void ShowShort(string message) => Toast.ShowShort(message);
}
