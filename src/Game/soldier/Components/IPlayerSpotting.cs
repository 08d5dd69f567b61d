using VeskCo.Game.Character;

public interface IPlayerSpotting : INetworkState, IDisposable
{
    bool IsSpotted { get; }

    /// <summary>The server's word to the spotted soldier's own machine.</summary>
    void ReceivedNetworkSpotted(bool spotted);
}
