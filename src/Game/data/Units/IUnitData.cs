using Enums;

/// <summary>A unit as the rest of the game reads it; only the primary weapon can be replaced.</summary>
public interface IUnitData
{
    int ID { get; }

    Role Role { get; }

    Nation Nation { get; }

    int Price { get; }

    string Era { get; }

    int XP { get; }

    int AbilityId { get; }

    bool HasAbility { get; }

    int Tree { get; }

    int Level { get; }

    string BundleName { get; }

    string AssetName { get; }

    string SpriteBundle { get; }

    string SpriteAsset { get; }

    bool Hide { get; }

    WeaponData? PrimaryWeapon { get; set; }

    bool IsStarterUnit { get; }

    bool HasData { get; }
}
