using Tavrin.Network;

/// <summary>
/// The least spotting the soldier needs: the spotted flag, which the server decides and sends in the
/// soldier's state as one bool. Deciding it comes with the spotting component's own work.
/// </summary>
public sealed class PlayerSpotting : IPlayerSpotting
{
    public PlayerSpotting(CharacterBehaviour character) => Character = character;

    public CharacterBehaviour Character { get; }

    public bool IsSpotted { get; set; }

    public void ReceivedNetworkSpotted(bool spotted) => IsSpotted = spotted;

    public void WriteState(NetworkData data) => data.Write(IsSpotted);

    // The server decides; an owner's copy of the flag is never taken back.
    public void ReadState(NetworkData data)
    {
        bool spotted = data.ReadBool();
        if (!GameNetwork.IsServer)
            IsSpotted = spotted;
    }

    public void Dispose()
    {
    }
}
