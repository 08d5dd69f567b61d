using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Social;

/// <summary>The social service of a platform without a social sign-in (the desktop): it refuses everything.</summary>
public sealed class StubSocialService : ISocialService
{
    public IPromise LogIn(bool updateUserName) => Promise.Rejected(new PlayFabErrorException("This platform doesn't support social login."));

    public IPromise ConnectAndLogIn(bool updateUserName) => Promise.Rejected(new PlayFabErrorException("This platform doesn't support social connect and login."));

    public IPromise ConnectAndLink() => Promise.Rejected(new PlayFabErrorException("This platform doesn't support social connect and link."));

    /// <summary>Does nothing: the callback is never called.</summary>
    public void Connect(Action<bool>? successCallback, bool silent)
    {
    }

    public void Disconnect()
    {
    }

    public bool IsConnected() => false;

    public string? GetSocialName() => null;
}
