/*
 * Turns one charge into a grenade simulated on the server and a picture of it on clients. The
 * state machine calls ExecuteAbility, and the server then spends the charge, starts the flight,
 * sends the throw and fires the trigger that ends the activation. Later the grenade calls
 * ServerExplosion from a physics step, which sends the explosion and deals damage and stress with
 * the thrower's details stored at the throw. Clients take both messages in
 * ReceiveCustomAbilityData; the throw must come first, because it fills the effect list that the
 * explosion uses.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Log;
using Tavrin.Network;
using VeskCo.Osk.Context;
using VeskCo.StateMachine;

namespace VeskCo.Osk.Ability;

/// <summary>
/// Throws one grenade per charge. The server flies it as a <see cref="RaycastGrenade"/> and applies the blast;
/// clients only see the throw and the explosion, which the server sends them as custom data.
/// </summary>
public sealed class GrenadeAbility : Ability
{
    /// <summary>
    /// Given to the server's grenade and to the client effects alike, so both work with one limit;
    /// the server's grenade bursts in the air once it has lived longer.
    /// </summary>
    public const float MaxLivingTimeInSeconds = 10f;

    /// <summary>The pooled object that carries the throw effects.</summary>
    public const string GrenadePoolId = "ScoutGrenade";

    /// <summary>
    /// Leads each message and is packed with the range 0 to 1, so a third kind needs a wider range
    /// in the writers and the reader together.
    /// </summary>
    public enum DataType
    {
        Visualization = 0,
        Explosion = 1,
    }

    private readonly float _explosionRadius = 8f;
    private readonly float _initialSpeed = 18f;
    private readonly int _grenadeDamage = 50;
    private readonly float _pitchIncrementInDegrees = 32f;
    /// <summary>
    /// Keeps its reference after the explosion, which is why Grenade also tests IsFlying.
    /// </summary>
    private RaycastGrenade? _raycastGrenade;
    private Vector3 _grenadeOrigin;
    private int _throwerId;
    private Team _throwerTeam;
    private IAbilityOwner? _thrower;
    /// <summary>
    /// Null until a throw has been shown here; an explosion that arrives before then shows nothing.
    /// </summary>
    private List<IThrowEffect>? _effects;

    /// <summary>
    /// Field initialisers run before this body, so each field passes its own default as the
    /// fallback: a model without "speed" keeps 18.
    /// </summary>
    public GrenadeAbility(AbilityModel model, IAbilityEntity entity, IAbilityHost host) : base(model, entity, host)
    {
        _explosionRadius = model.GetCustomFloatData("radius", _explosionRadius);
        _initialSpeed = model.GetCustomFloatData("speed", _initialSpeed);
        _grenadeDamage = model.GetCustomIntData("damage", _grenadeDamage);
        _pitchIncrementInDegrees = model.GetCustomFloatData("pitch", _pitchIncrementInDegrees);
    }

    public float ExplosionRadius => _explosionRadius;

    public float InitialSpeed => _initialSpeed;

    public int GrenadeDamage => _grenadeDamage;

    public float PitchIncrementInDegrees => _pitchIncrementInDegrees;

    /// <summary>The server's grenade of the last throw, while it flies.</summary>
    public RaycastGrenade? Grenade => _raycastGrenade is { IsFlying: true } grenade ? grenade : null;

    /// <summary>
    /// The charge test is a lambda so that it reads the count when asked, not the count at set-up.
    /// </summary>
    protected override StateMachine<AbilityStateTuple, AbilityTriggerTuple> SetUpStateMachine() =>
        AbilityTables.ChargedOneShot(() => Charges > 0, ExecuteAbility, CoolingDown);

    protected override void SetUpAllowedTransitionsByClients() =>
        TransitionsAllowedByClient[AbilityState.Idle] = [AbilityTrigger.Activate];

    private void ExecuteAbility()
    {
        if (Host.IsServer)
            ExecuteInServer();
    }

    private void CoolingDown()
    {
        if (Host.IsServer)
            FireWithDelay(AbilityTrigger.CooldownComplete, Model.CooldownDuration);
    }

    private void ExecuteInServer()
    {
        // The charge goes before the owner is looked up, so a missing soldier still costs one.
        Charges--;
        AbilityEntity.SendCharges();
        if (AbilityEntity.Owner is { } owner)
        {
            // The blast can come seconds later, so origin, id and team are stored now and the
            // damage is judged by the values at the throw.
            Vector3 forward = owner.ThrowForward;
            _grenadeOrigin = owner.ThrowOrigin;
            _thrower = owner;
            _throwerId = owner.EntityId;
            _throwerTeam = owner.Team;
            // Pitch is positive looking down, so subtracting it raises the throw when the soldier
            // looks up: with the default 32, a pitch of -20 gives 52 degrees, and a pitch of 32
            // gives a level throw.
            float elevation = _pitchIncrementInDegrees - owner.Pitch;
            // A missing ReferencesScript or a mask of 0 falls back to the default layers; with an
            // empty mask the grenade would touch nothing.
            int mask = SceneObjectContext.Singleton.GetInstance<ReferencesScript>()?.BulletCollisionMask is { } m and not 0
                ? m
                : Physics.DefaultRaycastLayers;
            // A grenade still in flight is dropped without exploding, since the thrower fields
            // above now describe the new throw.
            _raycastGrenade?.Dispose();
            _raycastGrenade = new RaycastGrenade(_grenadeOrigin, forward, elevation, _initialSpeed, _explosionRadius,
                MaxLivingTimeInSeconds, mask, ServerExplosion);
            using NetworkData data = NetworkDataPooler.Main.Get();
            WriteThrow(data, _grenadeOrigin, forward, elevation, _initialSpeed);
            AbilityEntity.SendCustomAbilityData(data);
        }
        else
        {
            Log.Error($"Ability {Model.AbilityId}: no soldier to throw the grenade; the charge is spent");
        }
        // Comes last because the choice depends on the reduced count: from 2 charges to 1 fires
        // ActivationComplete, from 1 to 0 fires ChargesFinished.
        Fire(Charges <= 0 ? AbilityTrigger.ChargesFinished : AbilityTrigger.ActivationComplete);
    }

    /// <summary>
    /// The order and types here are the message format; ReceiveCustomAbilityData must read the same
    /// eight floats in the same order after the kind.
    /// </summary>
    public static void WriteThrow(NetworkData data, Vector3 origin, Vector3 forward, float elevation, float speed)
    {
        data.Write((int)DataType.Visualization, 0, 1);
        data.Write(origin.X);
        data.Write(origin.Y);
        data.Write(origin.Z);
        data.Write(forward.X);
        data.Write(forward.Y);
        data.Write(forward.Z);
        data.Write(elevation);
        data.Write(speed);
    }

    public static void WriteExplosion(NetworkData data, Vector3 point, float radius)
    {
        data.Write((int)DataType.Explosion, 0, 1);
        data.Write(point.X);
        data.Write(point.Y);
        data.Write(point.Z);
        data.Write(radius);
    }

    private void ServerExplosion(HashSet<IAbilityOwner> damaged, HashSet<IAbilityOwner> stressed, Vector3 point)
    {
        // Sent before the thrower is checked, so clients see the blast even when nobody is
        // credited.
        using (NetworkData data = NetworkDataPooler.Main.Get())
        {
            WriteExplosion(data, point, _explosionRadius);
            AbilityEntity.SendCustomAbilityData(data);
        }
        Ostrelan.Platform.PlatformLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Grenade of {0} exploded at {1:0.0}: damaged {2}; stressed {3}",
            _thrower is not null && ThrowerPresent() ? _thrower.Name : "a player who left", point,
            Names(damaged.Where(s => !Exempt(s))), Names(stressed.Where(s => !Exempt(s)))));
        // A thrower who has left credits nobody: the blast is seen, but no soldier can be charged with it.
        if (_thrower is null || !ThrowerPresent())
        {
            Log.Warning($"Ability {Model.AbilityId}: the thrower left before his grenade exploded; nobody is credited");
            return;
        }
        foreach (IAbilityOwner soldier in damaged)
        {
            if (Exempt(soldier))
                continue;
            soldier.TakeDamage(_throwerId, _grenadeDamage, _grenadeOrigin, point, BodyPartType.Other, DamageType.Grenade);
        }
        // Collect puts each damaged soldier into the stressed set too, so a soldier hit in the
        // open gets both damage and stress, while one behind cover gets stress only.
        foreach (IAbilityOwner soldier in stressed)
        {
            if (Exempt(soldier))
                continue;
            soldier.InflictStress(_throwerId, StressType.ByGrenade, _grenadeDamage);
        }
    }

    private static string Names(IEnumerable<IAbilityOwner> soldiers)
    {
        // A HashSet has no fixed order; sorting by ordinal keeps the log line the same for the
        // same soldiers.
        string names = string.Join(", ", soldiers.Select(s => s.Name).Order(StringComparer.Ordinal));
        return names.Length > 0 ? names : "nobody";
    }

    /// <summary>
    /// An EngineObject is judged by its own conversion to bool; any other owner counts as present.
    /// Null passes as well, so callers test for it separately.
    /// </summary>
    private bool ThrowerPresent() => _thrower is not EngineObject engineObject || engineObject;

    // Teammates are spared; the thrower himself is not.
    private bool Exempt(IAbilityOwner soldier) => soldier.Team == _throwerTeam && soldier.EntityId != _throwerId;

    public override void ReceiveCustomAbilityData(NetworkData data)
    {
        try
        {
            switch ((DataType)data.ReadInt(0, 1))
            {
                case DataType.Visualization:
                    // Arguments are evaluated from left to right, so the reads follow the X, Y, Z
                    // order of the writer.
                    var origin = new Vector3(data.ReadFloat(), data.ReadFloat(), data.ReadFloat());
                    var forward = new Vector3(data.ReadFloat(), data.ReadFloat(), data.ReadFloat());
                    float elevation = data.ReadFloat();
                    float speed = data.ReadFloat();
                    // NaN or infinity would spread through the whole computed path, so the message
                    // is dropped before any effect sees it.
                    if (!Finite(origin) || !Finite(forward) || !float.IsFinite(elevation) || !float.IsFinite(speed))
                    {
                        Log.Warning($"Ability {Model.AbilityId}: a throw with values that are not numbers; dropped");
                        return;
                    }
                    ShowThrow(origin, forward, elevation, speed);
                    break;
                case DataType.Explosion:
                    var point = new Vector3(data.ReadFloat(), data.ReadFloat(), data.ReadFloat());
                    float radius = data.ReadFloat();
                    if (!Finite(point) || !float.IsFinite(radius))
                    {
                        Log.Warning($"Ability {Model.AbilityId}: an explosion with values that are not numbers; dropped");
                        return;
                    }
                    if (_effects is { } effects)
                        foreach (IThrowEffect effect in effects)
                            effect.Explode(point, radius);
                    break;
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Warning($"Ability {Model.AbilityId}: malformed grenade data dropped: {e.Message}");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void ShowThrow(Vector3 origin, Vector3 forward, float elevation, float speed)
    {
        if (SceneObject.FindObjectOfType<GlobalObjectPooler>() is not { } pooler)
        {
            Log.Warning("No GlobalObjectPooler available.");
            return;
        }
        if (pooler.GetPooledObject(GrenadePoolId) is not { } grenade)
        {
            Log.Warning($"No pooled \"{GrenadePoolId}\" available.");
            return;
        }
        // Remembered so that the later explosion message reaches the same pooled object that
        // showed the throw.
        _effects = grenade.GetComponents<IThrowEffect>().ToList();
        Team team = AbilityEntity.Owner?.Team ?? Team.None;
        foreach (IThrowEffect effect in _effects)
            effect.Throw(origin, forward, elevation, speed, MaxLivingTimeInSeconds, team);
    }

    public override void Dispose()
    {
        // Takes the grenade out of the physics steps, so it cannot call ServerExplosion on a
        // disposed ability.
        _raycastGrenade?.Dispose();
        _raycastGrenade = null;
        base.Dispose();
    }
}
