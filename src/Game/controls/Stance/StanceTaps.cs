using Enums;
using Ostrelan.Platform;

/// <summary>
/// Tells taps from drags and long presses, and single from double taps, on real-time (unscaled) seconds: a
/// release within <see cref="ClickTimeout"/> of its press without a drag is a tap; a tap within
/// <see cref="DoubleClickTime"/> of the last accepted one is a double tap, after which taps are refused for
/// <see cref="DoubleClickTime"/>.
/// </summary>
public sealed class StanceTaps
{
    public const float DoubleClickTime = 0.3f;
    public const float ClickTimeout = 1f;

    private readonly string _owner;
    private float _clickTimeout = float.NegativeInfinity;

    /// <param name="owner">The component named in the log lines of a stance change.</param>
    public StanceTaps(string owner) => _owner = owner;

    public Stance LastStance { get; private set; }

    public float LastPointerDown { get; private set; } = float.NegativeInfinity;

    public bool IsDragging { get; set; }

    public float LastClick { get; private set; } = float.NegativeInfinity;

    public void PointerDown(float now) => LastPointerDown = now;

    /// <summary>A release that counts as a tap, with no double-tap logic (the scope tap); clears the drag.</summary>
    public bool IsTap(float now)
    {
        if (IsDragging)
        {
            IsDragging = false;
            return false;
        }
        return now - LastPointerDown <= ClickTimeout;
    }

    /// <summary>
    /// A release on a stance control: changes the soldier's stance for a single or double tap. A refused or
    /// held release, or one before the soldier exists, does nothing; <paramref name="act"/> false (a tutorial stage that teaches drags) changes
    /// nothing yet still counts as the last tap.
    /// </summary>
    public void PointerUp(float now, IStanceTarget? soldier, bool act = true)
    {
        if (IsDragging)
        {
            IsDragging = false;
            return;
        }
        if (soldier is null || now < _clickTimeout || now - LastPointerDown > ClickTimeout)
            return;
        if (act)
        {
            if (now - LastClick < DoubleClickTime)
                StanceDoubleClick(now, soldier);
            else
                StanceClick(soldier);
        }
        LastClick = now;
    }

    /// <summary>A single tap: the stance it leaves is kept for a double tap that may follow.</summary>
    public void StanceClick(IStanceTarget soldier)
    {
        LastStance = soldier.Stance;
        Stance next = GetNextStance(LastStance, single: true);
        PlatformLog.LogWarning($"{_owner}.StanceClick[transition:{LastStance} > {next}]");
        soldier.SetStance(next);
    }

    /// <summary>A double tap, from the stance before its first tap; taps are refused for a while after it.</summary>
    public void StanceDoubleClick(float now, IStanceTarget soldier)
    {
        Stance next = GetNextStance(LastStance, single: false);
        PlatformLog.LogWarning($"{_owner}.StanceDoubleClick[transition:{LastStance} > {next}]");
        soldier.SetStance(next);
        _clickTimeout = now + DoubleClickTime;
    }

    /// <summary>A single tap toggles standing and crouching (prone crouches); a double tap goes prone, or stands from prone.</summary>
    public static Stance GetNextStance(Stance stance, bool single) => (stance, single) switch
    {
        (Stance.Stand, true) => Stance.Crouch,
        (Stance.Crouch, true) => Stance.Stand,
        (Stance.Prone, true) => Stance.Crouch,
        (Stance.Prone, false) => Stance.Stand,
        _ => Stance.Prone,
    };
}
