using Ostrelan.Platform;

namespace VeskCo.Device;

/// <summary>
/// The identifier of desktops and servers: a random GUID made once and kept in the stored preferences, so
/// an installation keeps one identity across runs. Nothing in the game deletes it.
/// </summary>
public sealed class MockDeviceIdentification : IDeviceIdentificationAdapter
{
    public const string DeviceIdKey = "_device_id_";

    public string GetUniqueIdentifier()
    {
        var stored = Preferences.GetString(DeviceIdKey, string.Empty);
        if (!string.IsNullOrEmpty(stored))
            return stored;
        var made = Guid.NewGuid().ToString("D");
        Preferences.SetString(DeviceIdKey, made);
        Preferences.Save();
        return made;
    }
}
