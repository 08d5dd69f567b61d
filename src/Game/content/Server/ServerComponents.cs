using Ostrelan.Platform;
using Tavrin.Log;

/// <summary>Reads the server environment when created and says what it found.</summary>
public sealed class SetEnvironment : Behaviour
{
    protected override void Awake()
    {
        ServerEnvironment.SetEnvironmentVariables();
        Log.Info("Environment is " + Config.ENV);
        Log.Info("Server Environment is " + Config.SERVER_ENV);
        Log.Info("Version is " + Config.MAJOR + "." + Config.MINOR);
    }
}

/// <summary>Keeps its scene object active exactly on a dedicated server.</summary>
public sealed class ServerOnly : Behaviour
{
    protected override void OnEnable()
    {
        if (!Config.SERVER)
            SceneObject.SetActive(false);
    }
}

/// <summary>Starts a server from a scene on its first frame, through the scene's match launch; in the offline environment a LAN host.</summary>
public sealed class StartServer : Behaviour
{
    protected override void Start()
    {
        if (SceneObject.FindObjectOfType<StartGame>(includeInactive: true) is not { } launch)
        {
            Log.Error("No match launch in the scene to start a server with");
            return;
        }
        if (Config.ENV == Config.Environment.Offline)
            launch.StartOfflineServer();
        else
            launch.StartServer();
    }
}
