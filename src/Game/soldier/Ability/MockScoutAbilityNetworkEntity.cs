using VeskCo.Game.Character;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Osk.Ability;

/// <summary>
/// A scout's grenade with no network: a capsule stands for the thrower (a dummy soldier whose head is the
/// capsule itself) and the grenade is built from a fixed row of one charge and a one-second cooldown, with the
/// grenade's default radius, speed, damage and pitch. Nothing in a match makes one; a scene or a test does.
/// </summary>
public sealed class MockScoutAbilityNetworkEntity : MockAbilityEntity
{
    /// <summary>The roles of a process that is its own server and viewer.</summary>
    private sealed class OfflineHost : IAbilityHost
    {
        public bool IsServer => true;

        public bool IsClient => false;

        public bool IsSinglePlayer => true;

        public string LocalPlayerId => string.Empty;

        public bool IsConnectionOf(NetworkConnection connection, string playerId) => false;
    }

    public MockScoutAbilityNetworkEntity() : base(null, viewsOwnData: true)
    {
        SceneObject capsule = Primitives.Create(PrimitiveType.Capsule, "Scout Grenade Thrower");
        Thrower = capsule.AddComponent<DummyCharacterBehaviour>();
        PlayerModel model = capsule.AddComponent<PlayerModel>();
        Thrower.SetComponents(model, new NPCCharacterController(Thrower, null, 0f), null, null);
        Owner = Thrower;
        GrenadeAbilityInstance = new GrenadeAbility(new AbilityModel(new Dictionary<string, object?>
        {
            ["id"] = 1, ["cooldown_duration"] = 1.0, ["ability_duration"] = 1.0, ["charges"] = 1,
            ["asset_name"] = string.Empty, ["asset_bundle"] = string.Empty, ["sprite_name"] = string.Empty, ["sprite_bundle"] = string.Empty,
            ["ability_type"] = "grenade",
        }), this, new OfflineHost());
        GrenadeAbilityInstance.Charges = GrenadeAbilityInstance.Model.InitialCharges;
        Ability = GrenadeAbilityInstance;
    }

    public DummyCharacterBehaviour Thrower { get; }

    public GrenadeAbility GrenadeAbilityInstance { get; }
}
