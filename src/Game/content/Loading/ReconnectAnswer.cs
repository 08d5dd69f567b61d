using Tavrin.Log;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Reads the backend's answers about a match the player still belongs to: the id from "currentGame" must have the
/// game-id form (plain letters, digits, '.', '_' and '-', at most 64) before it goes into a path, and the game's
/// answer must hold a text "host" and an integer "port".
/// </summary>
public static class ReconnectAnswer
{
    public const int MaxIdLength = 64;

    public static bool IsGameId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>The id of "currentGame"'s answer: empty for none, null (logged) when it has not the game-id form or the answer is not an object.</summary>
    public static string? GameId(Dictionary<string, object?>? answer, string text)
    {
        if (answer is null)
        {
            Log.Error("Could not parse response: " + text);
            return null;
        }

        object? game = answer.GetValueOrDefault("game");
        if (game is null || game is string { Length: 0 })
            return string.Empty;
        if (game is string id && IsGameId(id))
            return id;
        Log.Error("The current game's id is not a game id: " + text);
        return null;
    }

    /// <summary>The server of the game, or false (logged) when the answer lacks a text host or an integer port in range.</summary>
    public static bool TryServer(Dictionary<string, object?>? answer, string text, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        if (answer?.GetValueOrDefault("host") is string { Length: > 0 } h && answer.GetValueOrDefault("port") is int p && p is > 0 and <= 65535)
        {
            host = h;
            port = p;
            return true;
        }

        Log.Error("Could not parse response: " + text);
        return false;
    }
}
