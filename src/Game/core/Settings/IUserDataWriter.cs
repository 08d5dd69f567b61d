using Ostrelan.Platform.Promises;

namespace VeskCo.Utils;

/// <summary>Writes entries of the logged-in player's private user data on the game backend; the backend client implements it.</summary>
public interface IUserDataWriter
{
    /// <summary>Writes each key's text, leaving the player's other keys alone; rejects with the backend's error message.</summary>
    IPromise UpdatePrivateUserData(IReadOnlyDictionary<string, string> data);
}
