using Ostrelan.Platform;

/// <summary>Switches its object off on a dedicated server and on in a client, whenever enabled.</summary>
public sealed class ClientOnly : Behaviour
{
    protected override void OnEnable() => SceneObject.SetActive(!Config.SERVER);
}
