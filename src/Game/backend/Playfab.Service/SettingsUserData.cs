using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Models;
using VeskCo.Utils;

namespace VeskCo.Playfab.Service;

/// <summary>
/// The settings store's way to the backend: its pushes become the logged-in player's user data, and the
/// account's "Settings" document is applied to it (a document it cannot read is logged and dropped).
/// </summary>
public sealed class SettingsUserData : IUserDataWriter, ISerialisedSettingsReceiver
{
    private readonly IPlayfabClientAPI _backend;

    public SettingsUserData(IPlayfabClientAPI backend) => _backend = backend ?? throw new ArgumentNullException(nameof(backend));

    public IPromise UpdatePrivateUserData(IReadOnlyDictionary<string, string> data)
    {
        var promise = new Promise();
        var request = new UpdateUserDataRequest
        {
            Data = data.ToDictionary(pair => pair.Key, pair => (string?)pair.Value, StringComparer.Ordinal),
            Permission = UserDataPermission.Private,
        };
        _backend.UpdateUserData(request, _ => promise.Resolve(), error => promise.Reject(new PlayFabErrorException(error)));
        return promise;
    }

    public void UpdateFromSerialisedData(string document)
    {
        try
        {
            Settings.UpdateFromSerialisedData(document);
        }
        catch (InvalidDataException e)
        {
            Tavrin.Log.Log.Error("The account's settings could not be applied: " + e.Message);
        }
    }
}
