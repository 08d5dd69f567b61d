using Enums;
using VeskCo.Game.Character;

/// <summary>The ground surface under a soldier.</summary>
public interface IPlayerTerrain : INetworkState, IDisposable
{
    MaterialType MaterialSound { get; }
}
