using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Utils;

/// <summary>
/// The one dispatcher of per-frame game logic. Objects register for the kinds of calls they want;
/// registration and removal are deferred to the start of the next dispatch of the same kind, so an
/// updater may register or unregister itself and others from inside a dispatch. A hidden host
/// component kept across scene loads forwards the engine's callbacks. Main thread only.
/// </summary>
public sealed class UpdateManager
{
    private static UpdateManager? Stored
    {
        get => GameSession.Of<KeptSlot<UpdateManager>>().Value;
        set => GameSession.Of<KeptSlot<UpdateManager>>().Value = value;
    }

    private readonly UpdaterList<IStandardUpdater> _standard = new();
    private readonly UpdaterList<ILateUpdater> _late = new();
    private readonly UpdaterList<IFixedUpdater> _fixed = new();
    private readonly UpdaterList<IApplicationPauser> _pause = new();
    private readonly UpdaterList<IApplicationFocuser> _focus = new();
    private readonly List<IApplicationQuiter> _quit = new();
    private UpdateManagerHost? _host;

    private UpdateManager()
    {
    }

    /// <summary>The singleton; creates it, and its host, on first use.</summary>
    public static UpdateManager Instance
    {
        get
        {
            Stored ??= new UpdateManager();
            Stored.EnsureHost();
            return Stored;
        }
    }

    public static void Register(IStandardUpdater updater) => Instance._standard.Register(updater);

    public static void Register(ILateUpdater updater) => Instance._late.Register(updater);

    public static void Register(IFixedUpdater updater) => Instance._fixed.Register(updater);

    public static void Register(IApplicationPauser pauser) => Instance._pause.Register(pauser);

    public static void Register(IApplicationFocuser focuser) => Instance._focus.Register(focuser);

    public static void Register(IApplicationQuiter quiter)
    {
        var quit = Instance._quit;
        if (!UpdaterList<IApplicationQuiter>.Contains(quit, quiter))
            quit.Add(quiter);
    }

    /// <summary>Registers every contract the object implements except focus, in the order standard, late, fixed, pause, quit.</summary>
    public static void Register(object updater)
    {
        if (updater is IStandardUpdater s) Register(s);
        if (updater is ILateUpdater l) Register(l);
        if (updater is IFixedUpdater f) Register(f);
        if (updater is IApplicationPauser p) Register(p);
        if (updater is IApplicationQuiter q) Register(q);
    }

    public static void Unregister(IStandardUpdater updater) => Instance._standard.Unregister(updater);

    public static void Unregister(ILateUpdater updater) => Instance._late.Unregister(updater);

    public static void Unregister(IFixedUpdater updater) => Instance._fixed.Unregister(updater);

    public static void Unregister(IApplicationFocuser focuser) => Instance._focus.Unregister(focuser);

    public static void Unregister(IApplicationPauser pauser)
    {
        var list = Instance._pause;
        int pending = UpdaterList<IApplicationPauser>.IndexOf(list.PendingRegistration, pauser);
        if (pending >= 0)
            list.PendingRegistration.RemoveAt(pending);
        if (UpdaterList<IApplicationPauser>.Contains(list.Live, pauser) &&
            !UpdaterList<IApplicationPauser>.Contains(list.PendingRemoval, pauser))
            list.PendingRemoval.Add(pauser);
    }

    public static void Unregister(IApplicationQuiter quiter)
    {
        var quit = Instance._quit;
        int index = UpdaterList<IApplicationQuiter>.IndexOf(quit, quiter);
        if (index >= 0)
            quit.RemoveAt(index);
    }

    public static void Unregister(object updater)
    {
        if (updater is IStandardUpdater s) Unregister(s);
        if (updater is ILateUpdater l) Unregister(l);
        if (updater is IFixedUpdater f) Unregister(f);
        if (updater is IApplicationPauser p) Unregister(p);
        if (updater is IApplicationQuiter q) Unregister(q);
    }

    internal int StandardCount => _standard.Live.Count;

    internal void DispatchStandard() => Dispatch(_standard, 0, static (u, _) => u.UpdateStandard());

    internal void DispatchLate() => Dispatch(_late, 0, static (u, _) => u.UpdateLate());

    internal void DispatchFixed() => Dispatch(_fixed, 0, static (u, _) => u.UpdateFixed());

    internal void DispatchPause(bool paused) => Dispatch(_pause, paused, static (u, p) => u.ApplicationPause(p));

    internal void DispatchFocus(bool hasFocus) => Dispatch(_focus, hasFocus, static (u, f) => u.ApplicationFocus(f));

    internal void DispatchQuit()
    {
        // A snapshot: quitters may unregister themselves (the log facade does) while being told.
        foreach (var quiter in _quit.ToArray())
        {
            try
            {
                quiter.ApplicationQuit();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }

    /// <summary>
    /// Applies the pending changes, then calls the entries live at that moment. A failing updater is
    /// logged and skipped so that one faulty object cannot starve every updater after it, frame after frame.
    /// </summary>
    private static void Dispatch<T, TArg>(UpdaterList<T> list, TArg arg, Action<T, TArg> call) where T : class
    {
        int n = list.Apply();
        var live = list.Live;
        for (int i = 0; i < n; i++)
        {
            try
            {
                call(live[i], arg);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }

    private void EnsureHost()
    {
        // The host is recreated if its world was torn down (a new engine world in tests or tools).
        if (_host != null)
            return;
        var so = new SceneObject("_UpdateManagerHost_");
        _host = so.AddComponent<UpdateManagerHost>();
    }

    /// <summary>Forwards the engine's frame, step and application callbacks to the dispatch.</summary>
    public sealed class UpdateManagerHost : Behaviour
    {
        protected override void Awake()
        {
            SceneObject.HideFlags = HideFlags.HideAndDontSave;
            DontDestroyOnLoad(SceneObject);
        }

        protected override void Update() => Stored?.DispatchStandard();

        protected override void LateUpdate() => Stored?.DispatchLate();

        protected override void FixedUpdate() => Stored?.DispatchFixed();

        protected override void OnApplicationPause(bool paused) => Stored?.DispatchPause(paused);

        protected override void OnApplicationFocus(bool hasFocus) => Stored?.DispatchFocus(hasFocus);

        protected override void OnApplicationQuit() => Stored?.DispatchQuit();
    }
}
