namespace VeskCo.Playfab.Service;

/// <summary>What the log-in asks of the display names: a name for a player who has none.</summary>
public interface IDisplayNameService
{
    /// <summary>Sets <paramref name="name"/>, or a random one when null, retrying up to <paramref name="retries"/> times; not awaited.</summary>
    void SetupDisplayName(string? name, int retries);
}
