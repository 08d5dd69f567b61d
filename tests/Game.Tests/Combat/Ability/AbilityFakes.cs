/*
 * Test doubles that let an ability run without a network: a host with settable roles, an entity,
 * an owning soldier and a builder of model rows. The entity notes what its ability sends and then
 * hands it on to the abilities of its Viewers inside the same call, so a server's move has reached
 * its copies when the call returns. Ability and entity refer to each other: a test builds the
 * entity, passes it to the ability's constructor and then sets Ability, and until then State reads
 * Inactive.
 */
using System.Numerics;
using Enums;
using Tavrin.Network;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Combat.Ability;

internal sealed class FakeHost(bool server, bool client, bool single = false, string local = "") : IAbilityHost
{
    public bool IsServer { get; set; } = server;

    public bool IsClient { get; set; } = client;

    public bool IsSinglePlayer { get; set; } = single;

    public string LocalPlayerId { get; set; } = local;

    public bool IsConnectionOf(NetworkConnection connection, string playerId) => false;

    public static FakeHost Server() => new(true, false);

    public static FakeHost Client() => new(false, true);
}

/// <summary>An entity that records what its ability sends, and passes it on to the copies of other peers.</summary>
internal sealed class FakeEntity : IAbilityEntity
{
    /// <summary>
    /// From is the state the trigger leaves, so the end of a cooldown is stored as Cooldown with
    /// CooldownComplete.
    /// </summary>
    public readonly List<(AbilityState From, AbilityTrigger Trigger)> Transitions = new();
    public readonly List<int> ChargesSent = new();
    /// <summary>
    /// The write pointer of each message as it was sent, which lets a test check the message's
    /// length in bits.
    /// </summary>
    public readonly List<int> DataBits = new();
    public readonly List<AbilityTrigger> Requests = new();
    public readonly List<FakeEntity> Viewers = new();
    public int SyncRequests;

    public IAbility? Ability { get; set; }

    public AbilityState State => Ability?.State ?? AbilityState.Inactive;

    public IAbilityOwner? Owner { get; set; }

    public void SendCustomAbilityData(NetworkData data)
    {
        DataBits.Add(data.WritePointer);
        foreach (FakeEntity viewer in Viewers)
        {
            using NetworkData copy = NetworkDataPooler.Main.Get();
            // Each viewer reads its own copy, which is disposed at the end of the pass, so a
            // receiver must not keep it.
            copy.Write(data, 0);
            viewer.Ability?.ReceiveCustomAbilityData(copy);
        }
    }

    public void RequestInternalStateSync() => SyncRequests++;

    public void RequestFireTrigger(AbilityTrigger trigger) => Requests.Add(trigger);

    public void FireTriggerFromServer(AbilityState sourceState, AbilityTrigger trigger)
    {
        Transitions.Add((sourceState, trigger));
        foreach (FakeEntity viewer in Viewers)
            (viewer.Ability as IAbilityNetworkEntityHandler)?.FireTriggerFromServer(sourceState, trigger);
    }

    public void SendCharges()
    {
        // Unlike the other sends, this one throws when the entity or a viewer has no ability,
        // since neither is checked for null.
        ChargesSent.Add(Ability!.Charges);
        foreach (FakeEntity viewer in Viewers)
            viewer.Ability!.Charges = Ability.Charges;
    }
}

/// <summary>A soldier the grenade reads and strikes, with what struck it.</summary>
internal sealed class FakeOwner : Ostrelan.Platform.Behaviour, IAbilityOwner
{
    public readonly List<(int Shooter, int Damage, DamageType Type)> Damage = new();
    public readonly List<(int Stresser, StressType Type, int Amount)> Stress = new();

    public int Id { get; set; }

    public int EntityId => Id;

    public Team Team { get; set; } = Team.Team1;

    public bool IsDead { get; set; }

    public float Pitch { get; set; }

    public Vector3 ThrowOrigin => Transform.Position + new Vector3(0f, 1.6f, 0f);

    /// <summary>
    /// Y is cleared without normalising again, so a soldier tilted by 60° gives a vector of length
    /// 0.5.
    /// </summary>
    public Vector3 ThrowForward => Transform.Forward with { Y = 0f };

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public bool HasControl { get; set; }

    public int Crouches { get; private set; }

    public void Crouch() => Crouches++;

    public void TakeDamage(int shooter, int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type) =>
        Damage.Add((shooter, damage, type));

    public void InflictStress(int stresserId, StressType type, int damage) => Stress.Add((stresserId, type, damage));
}

internal static class AbilityRows
{
    public static AbilityModel Model(string type = "grenade", int charges = 2, float cooldown = 10f, float delay = 0f, float duration = 0f,
        Dictionary<string, object?>? custom = null, int id = 2)
    {
        var row = new Dictionary<string, object?>
        {
            ["id"] = id, ["ability_type"] = type, ["charges"] = charges, ["cooldown_duration"] = cooldown,
            ["activation_delay"] = delay, ["ability_duration"] = duration, ["sprite_name"] = "ability_grenade", ["sprite_bundle"] = "sprites",
        };
        // The key is left out rather than stored as null, so the model sees a row without custom
        // data.
        if (custom is not null)
            row["custom_data"] = custom;
        return new AbilityModel(row);
    }
}
