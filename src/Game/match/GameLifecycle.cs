using Ostrelan.Platform;

/// <summary>Runs the callbacks set in the scene when the match manager reaches the chosen point of its life.</summary>
public sealed class GameLifecycle : Behaviour
{
    public enum LifecycleEvent
    {
        CreateGame = 0,
        BeginLoadGame = 1,
        LoadGame = 2,
        StartGame = 3,
        EndGame = 4,
    }

    /// <summary>The point of the match's life; set before the component is enabled.</summary>
    public LifecycleEvent Event { get; set; }

    public List<Action> Callbacks { get; } = new();

    protected override void OnEnable()
    {
        switch (Event)
        {
            case LifecycleEvent.CreateGame:
                GameManager.OnCreateGame += Run;
                break;
            case LifecycleEvent.BeginLoadGame:
                GameManager.OnBeginLoadGame += Run;
                break;
            case LifecycleEvent.LoadGame:
                GameManager.OnLoadGame += Run;
                break;
            case LifecycleEvent.StartGame:
                GameManager.OnStartGame += Run;
                break;
            case LifecycleEvent.EndGame:
                GameManager.OnEndGame += Run;
                break;
        }
    }

    protected override void OnDisable()
    {
        GameManager.OnCreateGame -= Run;
        GameManager.OnBeginLoadGame -= Run;
        GameManager.OnLoadGame -= Run;
        GameManager.OnStartGame -= Run;
        GameManager.OnEndGame -= Run;
    }

    private void Run(GameManager manager)
    {
        foreach (Action callback in Callbacks.ToArray())
            callback();
    }
}
