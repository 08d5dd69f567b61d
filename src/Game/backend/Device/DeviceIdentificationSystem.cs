using Ostrelan.Platform;

namespace VeskCo.Device;

/// <summary>
/// The identifier of this device, which the anonymous log-in sends and links. The platform's source is
/// chosen at the first request and kept for the run (static by design: one device per process). Main thread.
/// </summary>
public static class DeviceIdentificationSystem
{
    private static IDeviceIdentificationAdapter? _adapter;

    /// <summary>The chosen source; null until the first request.</summary>
    public static IDeviceIdentificationAdapter? DeviceIdentificationAdapter => _adapter;

    /// <summary>Asks the source every time; only the source itself is kept.</summary>
    public static string GetIdentifier()
    {
        InitialiseDeviceIdentificationAdapter();
        return _adapter!.GetUniqueIdentifier();
    }

    /// <remarks>Our engine reports no device identifier of its own, so every platform but iOS keeps a generated one.</remarks>
    public static void InitialiseDeviceIdentificationAdapter()
    {
        if (_adapter is not null)
            return;
        if (OperatingSystem.IsIOS())
            _adapter = new IOSDeviceIdentification();
        else
        {
            PlatformLog.LogWarning("Using Mocked Device Identification class");
            _adapter = new MockDeviceIdentification();
        }
    }

    internal static void ResetForTests() => _adapter = null;
}
