/*
 * Carries a character's damage, stress, spotting, life, statistics, shots and reloads between
 * machines as remote calls. A public method packs the fields into pooled data and sends them by
 * name; the matching RPC handler reads them in the same order with the same bounds and steps,
 * checks them, and only then changes the character. Damage, stress, spotting, life and statistics
 * start on the server alone. A shot or reload from a client is judged or replaced by the server
 * before it is relayed. Changing a field means changing its writer and its reader together.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;

public abstract partial class CharacterBehaviour
{
    // Field bounds of the calls and the state. Damage, kills and the statistics are wider than a match can
    // reach: a strong weapon's head shot passes 255, and a long match's damage passes 5,000.
    public const float WorldExtent = 500f;
    /// <summary>
    /// Positions in calls are five times finer than in the state, 0.01 against 0.05. Writer and
    /// reader must pass the same step, or the value is decoded wrongly.
    /// </summary>
    public const float CallPositionStep = 0.01f;
    public const float StatePositionStep = 0.05f;
    public const float DirectionStep = 0.00001f;
    public const int DamageMax = 65_535;
    public const int LifeMax = 1023;
    /// <summary>
    /// Shared field width for the small enums, 0 to 7. The handlers then accept only values up to
    /// the last member they name, so a new member past 7 needs a wider field.
    /// </summary>
    public const int SmallEnumMax = 7;
    public const int StressDamageMax = 1023;
    public const int StatsDamageMax = 262_143;
    public const int StatsKillsMax = 1023;
    public const float ReloadTimeMax = 15f;
    public const float ReloadTimeStep = 0.01f;

    /// <summary>
    /// Takes the shots and reloads this character's server copy turns down, each with its sender
    /// and a reason.
    /// </summary>
    private readonly RefusalLog _refusals = new();

    // ---- calls the server makes ----

    /// <summary>
    /// Server-side damage from a bullet, a grenade or a fall. A dead shooter's bullets no longer count; his
    /// grenade still does.
    /// </summary>
    public virtual void TakeDamage(int shooter, int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type)
    {
        // Damage is the server's to decide; the call that carries it is the server's alone.
        if (!IsServerPeer || damage < 0 || IsDead || PlayerLife is not { } life)
            return;
        // An unknown shooter id drops the damage entirely, so even harm without an opponent needs
        // the id of an existing character.
        if (FindCharacter(shooter) is not { } attacker)
            return;
        if (attacker.IsDead && type != DamageType.Grenade)
            return;
        // Taken before the subtraction, since it depends on the life still left: with 30 life and
        // 100 damage, 30 is inflicted while the raw damage stays 100.
        int inflicted = Math.Min(damage, life.Life);
        life.Life -= damage;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(shooter, 0, EntityIdMax);
        data.Write(Math.Min(inflicted, DamageMax), 0, DamageMax);
        data.Write(Math.Min(damage, DamageMax), 0, DamageMax);
        data.Write(origin, -WorldExtent, WorldExtent, CallPositionStep);
        data.Write(hitPoint, -WorldExtent, WorldExtent, CallPositionStep);
        // The life is read again after the subtraction, so receivers get the resulting life and
        // need not work it out from the damage.
        data.Write(life.Life, 0, LifeMax);
        data.Write((int)part, 0, SmallEnumMax);
        data.Write((int)type, 0, SmallEnumMax);
        RPC(TakeDamageRpcName, data);
    }

    /// <summary>
    /// Names the character itself as the shooter, which gives TakeDamage the attacker id it
    /// requires.
    /// </summary>
    public void TakeSelfDamage(int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type) =>
        TakeDamage(EntityId, damage, origin, hitPoint, part, type);

    /// <summary>
    /// Changes no stress here; the handler does that on each machine the call reaches. Damage is
    /// clamped to its field, so -5 is sent as 0 and 2000 as 1023.
    /// </summary>
    public virtual void InflictStress(int stresserId, StressType type, int damage)
    {
        if (!IsServerPeer || IsDead)
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(stresserId, 0, EntityIdMax);
        data.Write((int)type, 0, SmallEnumMax);
        data.Write(Math.Clamp(damage, 0, StressDamageMax), 0, StressDamageMax);
        RPC(InflictStressRpcName, data);
    }

    /// <summary>Tells the soldier's own machine whether enemies see it.</summary>
    public virtual void SendSpotted(bool spotted)
    {
        if (!IsServerPeer)
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(spotted);
        // Only the controlling connection hears it; a soldier without one (a bot) tells every machine, this one first.
        if (Controller is { } controller)
            RPC(SpottedRpcName, data, controller);
        else
            RPC(SpottedRpcName, data);
    }

    /// <summary>
    /// Sends the given values without storing them here: both are clamped to 0..1023, and the
    /// handler applies whichever differs from what it holds.
    /// </summary>
    public void UpdateLife(int life, int maxLife)
    {
        if (!IsServerPeer)
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(Math.Clamp(life, 0, LifeMax), 0, LifeMax);
        data.Write(Math.Clamp(maxLife, 0, LifeMax), 0, LifeMax);
        RPC(UpdateLifeRpcName, data);
    }

    /// <summary>
    /// Sends the running totals, not increments, so a later call makes up for one that was missed.
    /// Does nothing without PlayerStats.
    /// </summary>
    public void SyncStats()
    {
        if (!IsServerPeer || PlayerStats is not { } stats)
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(Math.Clamp(stats.BattleStats.Damage, 0, StatsDamageMax), 0, StatsDamageMax);
        data.Write(Math.Clamp(stats.BattleStats.Kills, 0, StatsKillsMax), 0, StatsKillsMax);
        RPC(SyncStatsRpcName, data);
    }

    // ---- calls the shooter makes ----

    public void FireWeapon(Vector3 position, Vector3 direction)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        // Layout: position, direction, then the aim circle as a share of its largest radius, such
        // as 0.5 for radius 1 of 2. An NPC writes no share, and the handler skips it by the same
        // IsNPC test, so both ends must agree on that flag. A player without a weapon, or with a
        // largest radius of 0, still writes 0, which keeps the layout and avoids dividing by zero.
        data.Write(position, -WorldExtent, WorldExtent, CallPositionStep);
        data.Write(direction, -1f, 1f, DirectionStep);
        if (!IsNPC && PlayerWeapon is { } weapon)
            data.Write(weapon.MaxPossibleRadius > 0f ? weapon.Radius / weapon.MaxPossibleRadius : 0f);
        else if (!IsNPC)
            data.Write(0f);
        RPC(FireWeaponRpcName, data);
    }

    /// <summary>
    /// The time is cut to 0..15 seconds to fit its field. A time of 0 is still sent, but the
    /// handler refuses to animate it. When a client sends this, the server puts its own time in its
    /// place.
    /// </summary>
    public void ReloadWeapon(float reloadSeconds)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(Math.Clamp(reloadSeconds, 0f, ReloadTimeMax), 0f, ReloadTimeMax, ReloadTimeStep);
        RPC(ReloadWeaponRpcName, data);
    }

    // ---- handlers ----

    private void TakeDamageRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null)
            return;
        // All eight fields are read before any is checked, in the order TakeDamage wrote them. One
        // value out of range discards the whole call, so life and hit effects are not applied in
        // part.
        int shooter = data.ReadInt(0, EntityIdMax);
        int inflicted = data.ReadInt(0, DamageMax);
        int raw = data.ReadInt(0, DamageMax);
        Vector3 origin = data.ReadVector3(-WorldExtent, WorldExtent, CallPositionStep);
        Vector3 hitPoint = data.ReadVector3(-WorldExtent, WorldExtent, CallPositionStep);
        int life = data.ReadInt(0, LifeMax);
        int part = data.ReadInt(0, SmallEnumMax);
        int type = data.ReadInt(0, SmallEnumMax);
        // Body part and damage type are checked against their last named member, not the field's
        // 7, so the casts below yield no number beyond the enum's end.
        if (!StateCheck.InRange(shooter, 0, EntityIdMax, "shooter", this)
            || !StateCheck.InRange(inflicted, 0, DamageMax, "damage", this)
            || !StateCheck.InRange(raw, 0, DamageMax, "raw damage", this)
            || !StateCheck.InRange(origin, -WorldExtent, WorldExtent, CallPositionStep, "origin", this)
            || !StateCheck.InRange(hitPoint, -WorldExtent, WorldExtent, CallPositionStep, "hit point", this)
            || !StateCheck.InRange(life, 0, LifeMax, "life", this)
            || !StateCheck.InRange(part, 0, (int)BodyPartType.Other, "body part", this)
            || !StateCheck.InRange(type, 0, (int)DamageType.Grenade, "damage type", this))
            return;
        PlayerLife?.TakeDamageFromRPC(shooter, inflicted, raw, origin, hitPoint, life, (BodyPartType)part, (DamageType)type);
    }

    private void UpdateLifeRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null || PlayerLife is not { } playerLife)
            return;
        int life = data.ReadInt(0, LifeMax);
        int maxLife = data.ReadInt(0, LifeMax);
        if (!StateCheck.InRange(life, 0, LifeMax, "life", this) || !StateCheck.InRange(maxLife, 0, LifeMax, "maximum life", this))
            return;
        // Only a real difference is applied, so a repeated call with the same values does nothing.
        // Life is adjusted before the maximum.
        if (life != playerLife.Life)
            playerLife.ReadjustLife(life);
        if (maxLife != playerLife.MaxLife)
            playerLife.MaxLife = maxLife;
    }

    private void FireWeaponRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null || !IsAttached)
            return;
        // On the server, a shot that has a sender must come from the connection controlling this
        // character. A call without a sender skips this test as well as the judging and relaying
        // below.
        if (IsServerPeer && sender is not null && !ReferenceEquals(sender, Controller))
        {
            PlatformLog.LogError("Received FireWeapon RPC from wrong connection " + sender + ", expected " + Controller);
            return;
        }
        // Remembers where the fields begin, because reading moves the pointer and the relay
        // further down needs the start of the same data.
        int start = data.ReadPointer;
        Vector3 position = data.ReadVector3(-WorldExtent, WorldExtent, CallPositionStep);
        Vector3 direction = data.ReadVector3(-1f, 1f, DirectionStep);
        // An NPC's call holds no ratio, so reading one would run past its fields; the middle value
        // 0.5 stands in.
        float ratio = IsNPC ? 0.5f : data.ReadFloat();
        if (!StateCheck.InRange(position, -WorldExtent, WorldExtent, CallPositionStep, "muzzle position", this)
            || !StateCheck.InRange(direction, -1f, 1f, DirectionStep, "shot direction", this)
            || !StateCheck.InRange(ratio, 0f, float.MaxValue, "aim-circle ratio", this))
            return;
        // A client's shot is the server's to judge against its own copy; only an accepted one goes on.
        if (IsServerPeer && sender is not null)
        {
            // A character without PlayerWeapon cannot judge a shot, so the shot counts as refused
            // with Early.
            ShotRefusal refusal = PlayerWeapon?.JudgeShot(position, direction, ratio) ?? ShotRefusal.Early;
            if (refusal != ShotRefusal.None)
            {
                _refusals.Refused(this, sender, "shot", PlayerWeapon?.DescribeRefusal(refusal, position, direction, ratio) ?? refusal.ToString());
                return;
            }
            // Passes on the data as received, from its first field. This comes after the judging,
            // so a refused shot reaches no other machine and spawns no bullet here.
            RelayRPC(FireWeaponRpcName, data, sender, start);
        }
        // Reached on the server for accepted shots and for those without a sender, and on the
        // other machines for each shot that passes the range checks.
        PlayerWeapon?.SpawnBullet(position, direction, ratio);
    }

    private void SpottedRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null)
            return;
        // Without PlayerSpotting the argument is not evaluated either, so the flag stays unread.
        PlayerSpotting?.ReceivedNetworkSpotted(data.ReadBool());
    }

    private void ReloadWeaponRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null || !IsAttached)
            return;
        float time = data.ReadFloat(0f, ReloadTimeMax, ReloadTimeStep);
        if (!StateCheck.InRange(time, 0f, ReloadTimeMax, ReloadTimeStep, "reload time", this))
            return;
        // The server runs its own reload of a client's weapon and tells the others its own reload time.
        if (IsServerPeer && sender is not null)
        {
            // A reload needs a weapon in hand on the server's copy; otherwise it is logged as
            // refused and not relayed.
            if (PlayerWeapon?.CurrentWeapon is null)
            {
                _refusals.Refused(this, sender, "reload", "no weapon");
                return;
            }
            // The client's time is dropped in favour of what AcceptReload returns, clamped so that
            // it fits the relayed field.
            time = Math.Clamp(PlayerWeapon.AcceptReload(), 0f, ReloadTimeMax);
            using NetworkData relay = NetworkDataPooler.Main.Get();
            // The time has changed, so fresh data is written instead of forwarding what was
            // received, and the relay starts at 0.
            relay.Write(time, 0f, ReloadTimeMax, ReloadTimeStep);
            RelayRPC(ReloadWeaponRpcName, relay, sender, 0);
        }
        // Guards the division below: a time of 0 would give an infinite animation speed.
        if (time <= 0f)
        {
            PlatformLog.LogError("Invalid reload time");
            return;
        }
        // Speed is the inverse of the time, so a 2.5 second reload plays at 0.4 and a half-second
        // one at 2.
        PlayerAnimation?.SetReloadAnimationSpeed(1f / time);
        PlayerAnimation?.PlayReloadAnimation();
    }

    private void SyncStatsRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null)
            return;
        int damage = data.ReadInt(0, StatsDamageMax);
        int kills = data.ReadInt(0, StatsKillsMax);
        // The server's own totals are the source of this call, so its copy ignores it.
        if (IsServerPeer)
            return;
        if (StateCheck.InRange(damage, 0, StatsDamageMax, "damage", this) && StateCheck.InRange(kills, 0, StatsKillsMax, "kills", this))
            PlayerStats?.Sync(damage, kills);
    }

    private void InflictStressRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null)
            return;
        int stresser = data.ReadInt(0, EntityIdMax);
        int type = data.ReadInt(0, SmallEnumMax);
        int damage = data.ReadInt(0, StressDamageMax);
        if (!StateCheck.InRange(stresser, 0, EntityIdMax, "stresser", this)
            || !StateCheck.InRange(type, 0, (int)StressType.ByGrenade, "stress type", this)
            || !StateCheck.InRange(damage, 0, StressDamageMax, "stress damage", this))
            return;
        // The stresser travels as an id and is looked up again on the receiving machine.
        PlayerStress?.InflictStress(FindCharacter(stresser), (StressType)type, damage);
    }

    /// <summary>This process is the match's server (dedicated or single player).</summary>
    protected bool IsServerPeer => NetworkManager?.IsServer ?? false;

    /// <summary>The highest entity id of the manager: the bound of every id field.</summary>
    protected int EntityIdMax => (NetworkManager?.MaxEntities ?? 512) - 1;
}
