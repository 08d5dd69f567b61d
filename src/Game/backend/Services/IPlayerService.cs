namespace VeskCo.Playfab.Service;

/// <summary>What the log-in asks of the player service in the offline environment.</summary>
public interface IPlayerService
{
    void CreateOfflineUser();
}
