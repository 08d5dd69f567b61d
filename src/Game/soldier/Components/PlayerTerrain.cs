using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Character;

/// <summary>
/// The least terrain lookup the soldier needs: the surface's sound and speed as the owner sampled them,
/// carried in the state (two materials 0 to 10 and a raw speed factor) so every copy walks alike. Sampling
/// the ground comes with the terrain component's own work.
/// </summary>
public sealed class PlayerTerrain : IPlayerTerrain
{
    private const int LastMaterial = 10;

    private readonly IMaterialState _materialState;

    public PlayerTerrain(CharacterBehaviour character, IMaterialState materialState, int levelMask)
    {
        Character = character;
        _materialState = materialState;
        LevelMask = levelMask;
    }

    public CharacterBehaviour Character { get; }

    public int LevelMask { get; }

    public MaterialType MaterialSound { get; set; }

    public void WriteState(NetworkData data)
    {
        data.Write((int)MaterialSound, 0, LastMaterial);
        data.Write((int)_materialState.MaterialSpeedType, 0, LastMaterial);
        data.Write(_materialState.MaterialSpeedFactor);
    }

    public void ReadState(NetworkData data)
    {
        int sound = data.ReadInt(0, LastMaterial);
        int speed = data.ReadInt(0, LastMaterial);
        float factor = data.ReadFloat();
        if (StateCheck.InRange(sound, 0, LastMaterial, "terrain sound", Character))
            MaterialSound = (MaterialType)sound;
        if (StateCheck.InRange(speed, 0, LastMaterial, "terrain speed type", Character))
            _materialState.SetMaterialSpeed((MaterialType)speed);
        // A raw float has no range of its own; a speed factor is never negative.
        if (StateCheck.InRange(factor, 0f, float.MaxValue, "terrain speed factor", Character))
            _materialState.SetMaterialSpeedFactor(factor);
    }

    public void Dispose()
    {
    }
}
