using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The open screens of the older screen system, last on top; the back key on this path closes the top one,
/// or, with none, asks before quitting outside a match.
/// </summary>
public static class ActiveScreens
{
    public const string QuitTitle = "Quit?";
    public const string QuitMessage = "Are you sure you want to quit Ostrelan?";

    private sealed class State
    {
        public readonly List<UIScreen> Screens = new();
        public bool LockEscape;
    }

    private static State S => GameSession.Of<State>();

    public static List<UIScreen> ActiveScreenCollection => S.Screens;

    public static bool LockEscape
    {
        get => S.LockEscape;
        set => S.LockEscape = value;
    }

    public static void AddScreen(UIScreen s) => ActiveScreenCollection.Add(s);

    public static void AddScreenToBase(UIScreen s) => ActiveScreenCollection.Insert(0, s);

    public static int Count() => ActiveScreenCollection.Count;

    public static void ToggleLock() => LockEscape = !LockEscape;

    public static void RemoveScreen(UIScreen s) => ActiveScreenCollection.RemoveAll(x => ReferenceEquals(x, s));

    public static UIScreen? CurrentScreen() => ActiveScreenCollection.Count > 0 ? ActiveScreenCollection[^1] : null;

    public static void CloseScreen()
    {
        if (LockEscape)
            return;
        if (CurrentScreen() is { } top)
        {
            top.Close();
            return;
        }

        if (GameManager.Instance is null)
            ConfirmPopup.Show(QuitTitle, QuitMessage, QuitGame, "QUIT", "CANCEL");
    }

    public static void QuitGame(bool quit)
    {
        if (quit)
            Application.Quit();
    }
}

/// <summary>
/// A screen of the older screen system, in the screen list while enabled: on top, or at the bottom with
/// <see cref="OverRideOrder"/> (then it stays listed when disabled, as an <see cref="OverRideClose"/> screen
/// is never taken off by its own disabling). Closing it invokes its close event when one is bound, else
/// switches off its canvas, else deactivates its object.
/// </summary>
public sealed class UIScreen : Behaviour
{
    public UIEvent CloseEvent { get; private set; } = new();

    /// <summary>The screen keeps its place in the list itself and ignores its back button.</summary>
    public bool OverRideClose;

    /// <summary>The canvas that shows the screen, or none.</summary>
    public Canvas? canvas;

    /// <summary>Enabling puts the screen at the bottom of the list.</summary>
    public bool OverRideOrder;

    public void Close()
    {
        if (CloseEvent.ListenerCount > 0)
            CloseEvent.Invoke();
        else if (canvas is not null)
            EnableCanvas(false);
        else
            SceneObject.SetActive(false);
    }

    /// <summary>The screen's back button: closes the top screen (or asks before quitting), unless overridden.</summary>
    public void OnBack()
    {
        if (!OverRideClose)
            ActiveScreens.CloseScreen();
    }

    /// <summary>Switches the screen's canvas and its place in the list together; without a canvas it does nothing.</summary>
    public void EnableCanvas(bool enable)
    {
        if (canvas is null)
            return;
        canvas.Enabled = enable;
        ActiveScreens.RemoveScreen(this);
        if (enable)
            ActiveScreens.AddScreen(this);
    }

    protected override void OnEnable()
    {
        if (OverRideOrder)
        {
            ActiveScreens.RemoveScreen(this);
            ActiveScreens.AddScreenToBase(this);
        }
        else if (!OverRideClose)
        {
            ActiveScreens.RemoveScreen(this);
            ActiveScreens.AddScreen(this);
        }
    }

    protected override void OnDisable()
    {
        if (!OverRideClose)
            ActiveScreens.RemoveScreen(this);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        CloseEvent = new UIEvent();
    }
}

/// <summary>
/// The older back-key path: one per process, kept across scenes; on the key's release it closes the top
/// screen of <see cref="ActiveScreens"/>. Off while the view stack's dispatcher is active.
/// </summary>
public sealed class AndroidButtonHandler : Behaviour
{
    private static AndroidButtonHandler? Stored
    {
        get => GameSession.Of<KeptSlot<AndroidButtonHandler>>().Value;
        set => GameSession.Of<KeptSlot<AndroidButtonHandler>>().Value = value;
    }

    public static AndroidButtonHandler? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Stored = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) && !EventSystem.Current.IsEditingText)
            ActiveScreens.CloseScreen();
    }
}
