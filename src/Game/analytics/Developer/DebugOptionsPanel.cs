#if DEVELOPMENT_TOOLS
using Ostrelan.Platform;

/// <summary>
/// The in-game debug options: named switches over the process configuration, kept across scenes. The screen's
/// composition draws them; F1 shows and hides the panel. Development builds only.
/// </summary>
public sealed class DebugOptionsPanel : Behaviour
{
    public const string OptionsTab = "Options";

    public sealed record Option(string Name, Func<bool> Get, Action<bool> Set);

    public List<Option> Options { get; } =
    [
        new("Debug colliders", () => Config.DebugColliders, v => Config.DebugColliders = v),
        new("Fog off", () => Config.DebugFogOff, v => Config.DebugFogOff = v),
        new("Ignore maintenance", () => Config.IGNORE_MAINTENANCE, v => Config.IGNORE_MAINTENANCE = v),
    ];

    public bool IsOpen { get; private set; }

    public string Tab { get; private set; } = OptionsTab;

    /// <summary>Raised when the panel opens, closes or an option changes, so its drawing follows.</summary>
    public event Action? Changed;

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    public void Open(string tab)
    {
        Tab = tab;
        IsOpen = true;
        Changed?.Invoke();
    }

    public void Close()
    {
        IsOpen = false;
        Changed?.Invoke();
    }

    public void Flip(int index)
    {
        if (index < 0 || index >= Options.Count)
            return;
        var option = Options[index];
        option.Set(!option.Get());
        Changed?.Invoke();
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.F1))
            return;
        if (IsOpen)
            Close();
        else
            Open(Tab);
    }
}
#endif
