using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.Osk.Context;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Holds the overlays of one user interface (its direct children) and keeps at most one open: showing an
/// overlay hides the one that was open; a popup still awaiting its answer comes back, as it was, once no overlay is
/// open any more (the latest pushed aside first). With <see cref="DisableUIWhenInactive"/> the enclosing user interface
/// is on only while an overlay is open. The manager that initialised last is <see cref="Instance"/>.
/// </summary>
public class OverlayManager : View, IOverlayManager
{
    private static OverlayManager? Stored
    {
        get => GameSession.Of<KeptSlot<OverlayManager>>().Value;
        set => GameSession.Of<KeptSlot<OverlayManager>>().Value = value;
    }

    public readonly ViewField<bool> DisableUIWhenInactive = new(false);

    private readonly List<Action> _displaced = new();
    private readonly List<(Overlay Overlay, Action Resume)> _suspended = new();
    private List<Overlay> _overlays = new();
    private Overlay? _openOverlay;
    private UserInterface? _parentUI;

    public static OverlayManager? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    /// <summary>The overlay shown last and not hidden since (any overlay hiding clears it).</summary>
    public Overlay? OpenOverlay => _openOverlay;

    public IReadOnlyList<Overlay> Overlays => _overlays;

    public override void Initialize()
    {
        Stored = this;
        base.Initialize();
        _overlays = CollectOverlays();
        _parentUI = null;
        for (var v = LayoutParent; v is not null; v = v.LayoutParent)
        {
            if (v is UserInterface ui)
            {
                _parentUI = ui;
                break;
            }
        }
    }

    public T? GetOverlay<T>() where T : class
    {
        foreach (var overlay in _overlays)
        {
            if (overlay is T match && !overlay.IsDestroyed)
                return match;
        }

        // Overlays added after the manager initialised are found too.
        _overlays = CollectOverlays();
        foreach (var overlay in _overlays)
        {
            if (overlay is T match)
                return match;
        }

        PlatformLog.LogError($"OverlayManager has no overlay of type {typeof(T).Name}");
        return null;
    }

    /// <summary>An overlay is about to show: the open one hides at once.</summary>
    public void OverlayShowing(Overlay overlay)
    {
        // Shown afresh: an older suspended showing of the same overlay is replaced by this one.
        _suspended.RemoveAll(s => ReferenceEquals(s.Overlay, overlay));
        if (_openOverlay is { } open && !open.IsDestroyed)
        {
            // A popup already closing has its answer, and one shown afresh gives its first caller the close answer;
            // one still asking comes back later; a wait fails.
            var resume = open.IsClosing || ReferenceEquals(open, overlay) ? null : open.TakeResume();
            var answer = resume is null ? open.TakeDisplacedAction() : null;
            open.Hide();
            if (resume is not null)
                _suspended.Add((open, resume));
            if (answer is not null)
                _displaced.Add(answer);
        }

        if (DisableUIWhenInactive.Value && _parentUI is not null && !_parentUI.IsActive.Value)
            _parentUI.IsActive.Value = true;
        _openOverlay = overlay;
    }

    /// <summary>An overlay hid: none is open now, whichever it was.</summary>
    public void OverlayHidden(Overlay overlay)
    {
        _openOverlay = null;
        if (DisableUIWhenInactive.Value && _parentUI is not null && _parentUI.IsActive.Value)
            _parentUI.IsActive.Value = false;
    }

    /// <summary>Tells the callers of overlays pushed aside by the last show what they were waiting for.</summary>
    internal void RunDisplacedActions()
    {
        while (_displaced.Count > 0)
        {
            var action = _displaced[0];
            _displaced.RemoveAt(0);
            try
            {
                action();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, this);
            }
        }
    }

    /// <summary>Popups pushed aside and waiting to come back, oldest first.</summary>
    public int SuspendedCount => _suspended.Count;

    protected override void Update()
    {
        base.Update();
        // Brought back a frame after the overlay over it hid, so what that overlay's answer opens wins.
        if (_openOverlay is not null || _suspended.Count == 0)
            return;
        var (overlay, resume) = _suspended[^1];
        _suspended.RemoveAt(_suspended.Count - 1);
        if (overlay.IsDestroyed)
            return;
        try
        {
            resume();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
        base.OnDestroy();
    }

    private List<Overlay> CollectOverlays()
    {
        var list = new List<Overlay>();
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<Overlay>() is { } overlay)
                list.Add(overlay);
        }

        return list;
    }
}
