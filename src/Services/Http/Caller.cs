namespace Ostrelan.Services.Http;

/// <summary>Who made a request: the dedicated server (by its credential), a player (by a live session), or nobody known.</summary>
public sealed record Caller(bool IsServer, string? AccountId)
{
    public static readonly Caller Anonymous = new(false, null);
    public static readonly Caller Server = new(true, null);

    public bool IsPlayer => AccountId is not null;

    /// <summary>The account a call is about: the player's own, or for the server the one it names.</summary>
    /// <exception cref="ServiceException">A player names another account, or the server names none.</exception>
    public string AccountFor(string? named)
    {
        if (IsServer)
        {
            return string.IsNullOrEmpty(named)
                ? throw ServiceError.InvalidParams("The server names the player (PlayFabId).").ToException()
                : named;
        }

        if (!string.IsNullOrEmpty(named) && named != AccountId)
            throw ServiceError.NotAuthorized("A player reads and writes only its own account.").ToException();
        return AccountId!;
    }
}
