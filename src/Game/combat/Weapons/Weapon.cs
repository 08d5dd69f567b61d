using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// A soldier's one weapon: magazine, reshoot and reload timers, where a shot leaves and in which direction,
/// and the recoil after it. The process that controls the soldier fires it and runs its timers; the server
/// runs the timers of every soldier's copy too, to judge the shots it is sent (<see cref="AcceptShot"/>).
/// </summary>
/// <remarks>Main thread. Created on the soldier's object; <see cref="Init"/> then <see cref="Arm"/> before use.</remarks>
public abstract class Weapon : StandardBehaviour, IWeapon
{
    /// <summary>Length of the aim ray, in metres.</summary>
    public const float Distance = 200f;

    /// <summary>How early a shot may arrive at the server before its reshoot or reload has run out.</summary>
    public const float ServerAllowance = 0.05f;

    /// <summary>
    /// Fire time a soldier may bank while it does not shoot, so that shots the network held back and then
    /// delivered together still pass: a lost packet stalls the ordered channel behind it until it is sent
    /// again, and two losses in a row stall it for more than a second. It bounds what a forged client gains
    /// to two seconds' worth of extra shots after two seconds without any.
    /// </summary>
    public const float ServerCredit = 2f;

    /// <summary>How much earlier than it arrived the server counts a client's reload as begun, for the same stalls.</summary>
    public const float ReloadCredit = 1.5f;

    public int MagazineSize { get; private set; }

    public int Magazine { get; set; }

    public float ReshootTimer { get; protected set; }

    public float ReloadTimer { get; set; }

    public float ReshootDuration { get; private set; }

    public float ReloadDuration { get; private set; }

    public bool IsFiring { get; protected set; }

    public IRecoilBehaviour? RecoilBehaviour { get; set; }

    public IWeaponOwner Owner { get; private set; } = null!;

    public bool IsReloading => ReloadTimer > 0f;

    public bool IsHit => Owner.IsHit;

    public Vector3 HitPoint => Owner.HitPoint;

    /// <summary>Where a shot starts: a bot's scope point, a player's head.</summary>
    public Vector3 GetWeaponPosition() => Owner.WeaponPosition;

    /// <summary>Where the soldier aims, before dispersion.</summary>
    public Vector3 GetAimingDirection() => Owner.AimingDirection;

    public bool IsReshooting => ReshootTimer > 0f;

    /// <summary>Reads the weapon's parameters: "reshoot_time", "magazine_size" (whole shots), "reload_time".</summary>
    public virtual void Init(IWeaponParameters parameters)
    {
        ReshootDuration = parameters.Get("reshoot_time", 0.5f);
        MagazineSize = (int)parameters.Get("magazine_size", 20f);
        Magazine = MagazineSize;
        ReloadDuration = parameters.Get("reload_time", 2.5f);
    }

    /// <summary>Ties the weapon to its soldier; both timers start at 0.</summary>
    public virtual void Arm(IWeaponOwner owner)
    {
        Owner = owner;
        ReshootTimer = 0f;
        ReloadTimer = 0f;
    }

    /// <summary>The match is over: a burst or reload sounds stop where they are, and the weapon stays still.</summary>
    public void EndMatch()
    {
        StopAllCoroutines();
        Enabled = false;
    }

    public abstract void Fire();

    /// <summary>Starts a reload: the magazine is full at once, the timer only blocks firing.</summary>
    public virtual void Reload()
    {
        ReloadTimer = ReloadDuration;
        Magazine = MagazineSize;
        Owner.AnnounceReload(ReloadDuration);
    }

    /// <summary>The bullet of a shot this process has been told of, and its sound.</summary>
    public void SpawnBullet(Vector3 position, Vector3 direction)
    {
        Owner.SpawnBullet(position, direction);
        Owner.PlayWeaponSound(WeaponSound.Fire);
    }

    public override void UpdateStandard() => Tick(Time.DeltaTime);

    /// <summary>
    /// One frame of the timers, where this process controls the soldier or judges its shots. Only the
    /// controlling process reloads an empty magazine by itself; the server waits for the owner's reload.
    /// </summary>
    public void Tick(float deltaTime)
    {
        bool controls = Owner.ControlsWeapon;
        bool checks = Owner.ChecksShots;
        if (!controls && !checks)
            return;
        if (ReloadTimer > 0f)
            ReloadTimer = MathF.Max(0f, ReloadTimer - deltaTime);
        else if (Magazine <= 0 && controls && !Owner.HoldsAutomaticReload)
            Owner.RequestReload();
        // The server lets an idle soldier bank a little fire time (see ServerCredit).
        float floor = checks && !controls ? -ServerCredit : 0f;
        if (ReshootTimer > floor)
            ReshootTimer = MathF.Max(floor, ReshootTimer - deltaTime);
    }

    /// <summary>One shot: announce it, spend a round, start the reshoot.</summary>
    protected void FireOnce()
    {
        Owner.AnnounceShot(Owner.WeaponPosition, GetFireDirection());
        Magazine -= 1;
        ReshootTimer = ReshootDuration;
    }

    /// <summary>The aim, turned by a uniform draw from the aim circle (bots shoot along their aim).</summary>
    public Vector3 GetFireDirection()
    {
        Vector3 aim = Owner.AimingDirection;
        if (Owner.IsNPC)
            return aim;
        return Disperse(aim, Owner.DispersionRadius, NormalRandom.Source.NextSingle(), NormalRandom.Source.NextSingle());
    }

    /// <summary>The direction turned by angle R·√u2 towards the bearing 2π·u1, uniformly over the circle's disc.</summary>
    public static Vector3 Disperse(Vector3 aim, float radius, float u1, float u2)
    {
        float a = u1 * 2f * MathF.PI;
        float r = MathF.Sqrt(u2);
        Quaternion rotation = Rotations.Euler(radius * r * MathF.Sin(a), radius * r * MathF.Cos(a), 0f);
        return Vector3.Transform(aim, rotation);
    }

    /// <summary>
    /// The server's judgement of a shot a client reports: refused while the server's own copy reloads, waits
    /// to reshoot (less the allowance) or is empty; an accepted one spends a round and starts the reshoot.
    /// </summary>
    public ShotRefusal AcceptShot()
    {
        if (Magazine <= 0)
            return ShotRefusal.Empty;
        if (ReloadTimer > ServerAllowance)
            return ShotRefusal.Reloading;
        if (ReshootTimer > ServerAllowance)
            return ShotRefusal.Early;
        Magazine -= 1;
        ReshootTimer = MathF.Max(ReshootTimer, -ServerCredit) + ReshootDuration;
        return ShotRefusal.None;
    }

    /// <summary>
    /// The server's own reload of a client's weapon, counted as begun the reload credit before it arrived: a
    /// reload the network held back behind lost packets still ends when the owner's did, and a forged one
    /// gains at most that much.
    /// </summary>
    public void AcceptReload()
    {
        Magazine = MagazineSize;
        ReloadTimer = MathF.Max(0f, ReloadDuration - ReloadCredit);
    }

    /// <summary>Runs a kick and waits for it to end.</summary>
    protected IEnumerator Kick(float time)
    {
        if (RecoilBehaviour is { } recoil)
            yield return recoil.Recoil(Owner.RecoilHandler, time);
    }
}

/// <summary>Why the server refused a reported shot.</summary>
public enum ShotRefusal
{
    None,
    Empty,
    Reloading,
    Early,
    Origin,
    Direction,
    Ratio,
}
