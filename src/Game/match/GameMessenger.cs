using Tavrin.Network;

/// <summary>
/// The in-match quick-message entity: the server creates it with the match, and every peer has its copy.
/// The messages themselves come with the HUD.
/// </summary>
public sealed class GameMessenger : NetworkEntity
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);
}
