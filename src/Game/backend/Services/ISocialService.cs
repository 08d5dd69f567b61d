using Ostrelan.Platform.Promises;

namespace VeskCo.Playfab.Service;

/// <summary>The platform's social sign-in (Google Play Games on Android), as the account code uses it.</summary>
public interface ISocialService
{
    IPromise LogIn(bool updateUserName);

    IPromise ConnectAndLogIn(bool updateUserName);

    IPromise ConnectAndLink();

    void Connect(Action<bool>? successCallback, bool silent);

    void Disconnect();

    bool IsConnected();

    /// <summary>The signed-in player's name on the platform, or null.</summary>
    string? GetSocialName();
}
