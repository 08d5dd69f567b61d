using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The developer analytics menu: two switches that show or hide every recorded path and every hit marker.
/// The switches' state and events are the session's: the menu and the displays come and go independently.
/// </summary>
public sealed class AnalyticsMenu : Behaviour
{
    public delegate void TriggerToogleEvent(bool on);

    private sealed class State
    {
        public bool ActivePath = true;
        public bool ActiveHit = true;
        public Action<bool>? OnSwitchPathToogle;
        public Action<bool>? OnSwitchHitToogle;
    }

    private static State S => GameSession.Of<State>();

    public Toggle? pathToggle { get; set; }

    public Toggle? hitToggle { get; set; }

    public static bool ACTIVE_PATH => S.ActivePath;

    public static bool ACTIVE_HIT => S.ActiveHit;

    /// <summary>Raised with the new state when the menu shows or hides the paths.</summary>
    public static event Action<bool>? OnSwitchPathToogle
    {
        add => S.OnSwitchPathToogle += value;
        remove => S.OnSwitchPathToogle -= value;
    }

    /// <summary>Raised with the new state when the menu shows or hides the hit markers.</summary>
    public static event Action<bool>? OnSwitchHitToogle
    {
        add => S.OnSwitchHitToogle += value;
        remove => S.OnSwitchHitToogle -= value;
    }

    public void TriggerPath() => SwitchPath(pathToggle?.IsOn ?? !ACTIVE_PATH);

    public void TriggerHit() => SwitchHit(hitToggle?.IsOn ?? !ACTIVE_HIT);

    public static void SwitchPath(bool shown)
    {
        S.ActivePath = shown;
        S.OnSwitchPathToogle?.Invoke(shown);
    }

    public static void SwitchHit(bool shown)
    {
        S.ActiveHit = shown;
        S.OnSwitchHitToogle?.Invoke(shown);
    }
}
