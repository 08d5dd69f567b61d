using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Util;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The player's "leave" call: DELETE "currentGame" with the user, its unit and the game when known; one attempt.
/// A failure is logged and resolves all the same: leaving never waits on the record.
/// </summary>
public sealed class BrantorCurrentGame : ICurrentGameService
{
    private readonly Func<ICombatUser?> _user;
    private readonly Func<string?> _gameId;
    private readonly Func<string> _baseAddress;

    /// <param name="gameId">The game the player is in, when one is known.</param>
    public BrantorCurrentGame(Func<ICombatUser?> user, Func<string?> gameId, Func<string>? baseAddress = null)
    {
        _user = user;
        _gameId = gameId;
        _baseAddress = baseAddress ?? (() => DataSettings.DataService);
    }

    public IPromise DeleteCurrentGame()
    {
        var done = new Promise();
        ICombatUser? user = _user();
        var body = new Dictionary<string, object?>
        {
            ["user"] = user?.UserID ?? string.Empty,
            ["unit"] = user?.CurrentUnitID ?? string.Empty,
        };
        if (_gameId() is { Length: > 0 } game)
            body["game"] = game;
        CoroutineRunner.Run(Send(ServerRequest.Delete(_baseAddress().TrimEnd('/') + "/currentGame", body), done));
        return done;
    }

    private static IEnumerator Send(ServerRequest request, Promise done)
    {
        yield return request.Send();
        if (request.HadError)
            PlatformLog.LogWarning($"Could not delete the current game ({request.ErrorCode}): {request.Error}");
        done.Resolve();
    }
}
