using Ostrelan.Platform;

/// <summary>Keeps its object only in the server or client build, or only offline or online; decided once, at creation.</summary>
public sealed class ShowSceneObject : Behaviour
{
    public enum Mode
    {
        Server = 0,
        Client = 1,
        Offline = 2,
        Online = 3,
    }

    public Mode showFor;

    protected override void Awake()
    {
        if (IsShown(showFor, Config.SERVER, Config.ENV) is { } shown)
            SceneObject.SetActive(shown);
    }

    /// <summary>Whether the object shows in that process and environment; null leaves it as it is.</summary>
    public static bool? IsShown(Mode mode, bool server, Config.Environment environment) => mode switch
    {
        Mode.Server => server,
        Mode.Client => !server,
        Mode.Offline => environment == Config.Environment.Offline,
        Mode.Online => environment != Config.Environment.Offline,
        _ => null,
    };
}
