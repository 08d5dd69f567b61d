using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;

/// <summary>The ground surface under a soldier: its sound material here, and at any hit for bullet impacts.</summary>
public interface IPlayerTerrain : INetworkState, IDisposable
{
    MaterialType MaterialSound { get; }

    bool IsReady { get; }

    MaterialType SoundMaterialAt(RaycastHit hit);
}

/// <summary>One way of finding the surface, chosen once per soldier by what the map provides.</summary>
public interface IPlayerTerrainImpl
{
    bool IsReady { get; }

    void DoUpdate();

    void Dispose();
}
